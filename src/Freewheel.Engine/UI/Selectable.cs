namespace Freewheel.Engine;

/// <summary>
/// A UI control the pointer can work: interactable or not, with a visual state kept by the event system and a tint
/// for its target graphic. A selectable that is not interactable still takes pointer hits (it blocks what is below),
/// but ignores them.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    bool _interactable = true;

    public ColorBlock Colors = ColorBlock.Default;
    /// <summary>The graphic tinted by the visual state; when unset, the graphic on the same object.</summary>
    public Graphic? TargetGraphic;
    /// <summary>Whether keys and pads can move the focus here (the play display's own buttons are not).</summary>
    public bool Navigable = true;
    /// <summary>The focus opens on the highest of a screen's elements (ties: the topmost, then the leftmost).</summary>
    public int FocusPriority;
    /// <summary>What the back key presses on this element's screen (a Back, Close, Resume or No thanks).</summary>
    public bool IsBackAction;

    [NonSerialized] bool _hovered, _pressed;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) _pressed = false;
            ApplyTint();
        }
    }

    public SelectionState State =>
        !_interactable ? SelectionState.Disabled
        : _pressed ? SelectionState.Pressed
        : _hovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    public bool IsPointerOver => _hovered;
    public bool IsPressed => _pressed;

    /// <summary>Takes part in events: live and interactable.</summary>
    public bool IsInteractive => IsLive && _interactable;

    Graphic? Tinted => TargetGraphic.IsAlive() ? TargetGraphic : GetComponent<Graphic>();

    internal void ApplyTint()
    {
        var g = Tinted;
        if (g != null) g._tint = Colors.For(State);
    }

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        _hovered = _pressed = false;
        var g = Tinted;
        if (g != null) g._tint = null;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractive) return;
        _pressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        _pressed = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { _hovered = true; ApplyTint(); }
    public virtual void OnPointerExit(PointerEventData eventData) { _hovered = false; ApplyTint(); }
}
