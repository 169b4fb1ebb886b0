namespace Engine.Core.Scene;

/// <summary>
/// A reference-type field value (an event, a listener list) that must not be shared between a
/// component and its clone. Instantiate asks it for its own copy.
/// </summary>
public interface ICloneableValue
{
    object CloneValue();
}
