using Engine.Scene.Cameras;
using Engine.UI.Canvases;

namespace Engine.UI.Rendering;

/// <summary>A sorting-root canvas as one camera (or the overlay pass, camera null) draws it.</summary>
public readonly record struct CanvasBatch(Canvas Canvas, Camera? Camera);
