using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;

namespace Pellivar.Engine.UI;

/// <summary>The state colours of a control, multiplied into its target graphic's colour.</summary>
public record struct ColorBlock(Color normalColor, Color highlightedColor, Color pressedColor, Color disabledColor)
{
    public static ColorBlock defaultColorBlock => new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// A control that runs <see cref="onClick"/> when pressed and released over it with the primary
/// button, while it and the canvas groups above it are interactable. Its target graphic is tinted
/// for hover, press and disabled. Handlers run on the main thread at the start of the frame.
/// </summary>
public sealed class Button : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, ICloneHook
{
    public sealed class ButtonClickedEvent : UIEvent;

    [SerializeField] private bool _interactable = true;
    private bool _hovered;
    private bool _pressed;

    /// <summary>The actions of a click; replace them with RemoveAllListeners then AddListener.</summary>
    public ButtonClickedEvent onClick = new();

    /// <summary>The graphic that shows the state; the graphic on the same object when unset.</summary>
    public Graphic? targetGraphic;

    public ColorBlock colors = ColorBlock.defaultColorBlock;

    public bool interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ShowState();
        }
    }

    /// <summary>Whether a click would be taken now: the flag, the canvas groups above, and being enabled.</summary>
    public bool IsInteractable() => _interactable && isActiveAndEnabled && GroupState.Of(transform).Interactable;

    public override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
        ShowState();
    }

    /// <summary>Main thread, every frame: follows changes of the canvas groups above.</summary>
    public override void LateUpdate() => ShowState();

    public override void OnDisable()
    {
        _hovered = _pressed = false;
        ShowState();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        _pressed = true;
        ShowState();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        _pressed = false;
        ShowState();
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        ShowState();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        ShowState();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        onClick.Invoke();
    }

    private void ShowState()
    {
        if (targetGraphic is null) return;
        targetGraphic.Tint = !IsInteractableFlagAndGroups() ? colors.disabledColor
            : _pressed && _hovered ? colors.pressedColor
            : _hovered || _pressed ? colors.highlightedColor
            : colors.normalColor;
    }

    private bool IsInteractableFlagAndGroups() => _interactable && (Stage == LifecycleStage.Attached || GroupState.Of(transform).Interactable);

    void ICloneHook.AfterCopy(Component copy, IReadOnlyDictionary<object, object> map)
    {
        var button = (Button)copy;
        button.onClick = new ButtonClickedEvent();
        onClick.CopyInto(button.onClick, map);
    }
}
