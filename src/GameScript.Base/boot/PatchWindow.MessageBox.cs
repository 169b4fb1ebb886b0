using Engine.Core.Scene;
using Engine.UI.Controls;
using Engine.UI.Texts;

namespace Game.BaseSystem;

public sealed partial class PatchWindow
{
    /// <summary>One message box: a copy of the template with a text and an OK button; free for reuse once hidden.</summary>
    public sealed class MessageBox
    {
        public const string CONTENT_NODE = "txt_content";
        public const string OK_BUTTON_NODE = "btn_ok";

        private SceneObject _cloneObject = null!;
        private Text? _content;
        private Button? _btnOK;
        private Action? _clickOK;

        public bool ActiveSelf => _cloneObject.ActiveSelf;

        public SceneObject CloneObject => _cloneObject;

        public string Content => _content?.Text ?? "";

        public Button? OkButton => _btnOK;

        public void Create(SceneObject cloneObject)
        {
            _cloneObject = cloneObject;
            // A missing node or component leaves the field null, and the box then works without
            // that text or button.
            _content = FindChild(cloneObject.Transform, CONTENT_NODE)?.SceneObject.GetComponent<Text>();
            _btnOK = FindChild(cloneObject.Transform, OK_BUTTON_NODE)?.SceneObject.GetComponent<Button>();
            _btnOK?.OnClick.AddListener(OnClickYes);
        }

        public void Show(string content, Action? clickOK)
        {
            if (_content != null)
            {
                _content.Text = content;
            }
            _clickOK = clickOK;
            _cloneObject.SetActive(true);
            _cloneObject.Transform.SetAsLastSibling();
        }

        public void Hide()
        {
            if (_content != null)
            {
                _content.Text = "";
            }
            _clickOK = null;
            _cloneObject.SetActive(false);
        }

        public void OnClickYes()
        {
            // Hidden first: the answer may move the machine, whose next message reuses this box.
            var clickOK = _clickOK;
            Hide();
            clickOK?.Invoke();
        }

        // The named nodes may sit anywhere below the box (inside its panel, for instance).
        private static Transform? FindChild(Transform parent, string name)
        {
            // Depth first: each child is tested before its own descendants, and the first match
            // wins.
            foreach (var child in parent.Children)
            {
                if (child.SceneObject.Name == name)
                {
                    return child;
                }
                if (FindChild(child, name) is { } found)
                {
                    return found;
                }
            }
            return null;
        }
    }
}
