using Engine.Core.Scene;
using Engine.UI.Templates;

namespace Game.BaseSystem;

/// <summary>The red dot on a button that signals new content; the game logic decides when it shows.</summary>
[ViewComponent("RedDotItem")]
public sealed class RedDotItem : Component
{
    public const string RED_DOT_CHILD = "Image";

    /// <summary>The dot; set in the scene or found as the child named "Image".</summary>
    public SceneObject? _redDotGo;

    /// <summary>The kinds of red dot this item reflects (read by the game logic).</summary>
    public List<int> redDotTypes = [];

    private bool _cachedShowRedDot;

    // A state set before the dot exists (its image is added later) waits for it.
    private bool _waitingForDot;

    /// <summary>An extra key for the game logic.</summary>
    public string extraID { get; set; } = "";

    /// <summary>Shows or hides the dot; a state already applied is applied again only when forced.</summary>
    public void SetData(bool showRedDot, bool forceRefresh = false)
    {
        FindRedDotGo();
        if (!forceRefresh && !_waitingForDot && showRedDot == _cachedShowRedDot)
        {
            return;
        }
        _cachedShowRedDot = showRedDot;
        ApplyState();
    }

    public void FindRedDotGo() => _redDotGo ??= Transform.Find(RED_DOT_CHILD)?.SceneObject;

    protected override void OnAwake() => FindRedDotGo();

    protected override void OnUpdate()
    {
        if (_waitingForDot)
        {
            FindRedDotGo();
            ApplyState();
        }
    }

    private void ApplyState()
    {
        _waitingForDot = _redDotGo == null;
        _redDotGo?.SetActive(_cachedShowRedDot);
    }

    protected override void OnCloned(Component source, CloneMap map) => redDotTypes = [.. redDotTypes];
}
