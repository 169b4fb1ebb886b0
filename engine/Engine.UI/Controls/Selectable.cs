/*
 * Keeps a pressed flag and paints the target graphic to match. Presses, releases, disabling and
 * the Interactable setter update the state and then call ApplyTint, which works the colour out
 * afresh. A subclass that overrides these methods must call the base, or flag and tint go stale.
 */
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.UI.Canvases;
using Engine.UI.Events;
using Engine.UI.Graphics;

namespace Engine.UI.Controls;

/// <summary>Base of controls that can be pressed: the interactable flag and the state tint of the target graphic.</summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerEnterHandler
{
    private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value)
            {
                // Ends a press in progress, so switching the control back on does not show it
                // pressed.
                IsPressed = false;
            }
            ApplyTint();
        }
    }

    /// <summary>The graphic tinted by state; the graphic on the same object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>
    /// Setting a colour does not repaint; it shows at the next ApplyTint.
    /// </summary>
    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsPressed { get; private set; }

    /// <summary>Interactable and not inside a non-interactable canvas group.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.IsInteractable(SceneObject);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            IsPressed = true;
            ApplyTint();
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Not guarded by IsInteractable, so a control blocked in mid-press still lets go.
        IsPressed = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
    }

    protected override void OnAwake()
    {
        TargetGraphic ??= SceneObject.GetComponent<Graphic>();
        ApplyTint();
    }

    protected override void OnDisable()
    {
        IsPressed = false;
        ApplyTint();
    }

    private void ApplyTint()
    {
        if (TargetGraphic == null || TargetGraphic.IsDestroyed)
        {
            return;
        }
        // Disabled wins over pressed, because a canvas group can block the control while IsPressed
        // is still true.
        TargetGraphic.TintColor = !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : NormalColor;
    }
}
