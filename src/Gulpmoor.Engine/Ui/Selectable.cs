namespace Gulpmoor.Engine;

/// <summary>Base of interface controls the pointer can press: buttons and toggles.</summary>
/// <remarks>The event system sets <see cref="IsHovered"/> and <see cref="IsPressed"/> every frame; the drawer reads <see cref="CurrentTint"/>.</remarks>
public abstract class Selectable : Component
{
    private Graphic? targetGraphic;

    /// <summary>A control that is not interactable ignores presses (and is drawn with <see cref="DisabledTint"/>).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the control's state; defaults to the first graphic on the same object.</summary>
    public Graphic? TargetGraphic { get => targetGraphic ?? Object?.Get<Graphic>(); set => targetGraphic = value; }

    public Color NormalTint { get; set; } = Color.White;
    // Under the pointer a control dims a little, pressed it dims clearly: both read at a glance with a mouse.
    public Color HighlightedTint { get; set; } = new(0.88f, 0.88f, 0.88f);
    public Color PressedTint { get; set; } = new(0.7f, 0.7f, 0.7f);
    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The pointer (mouse) is over the control.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>A finger that began on the control is down and over it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Interactable and on an active object.</summary>
    public bool IsInteractable => Interactable && Object is { IsDestroyed: false, ActiveInHierarchy: true };

    public Color CurrentTint =>
        !Interactable ? DisabledTint : IsPressed ? PressedTint : IsHovered ? HighlightedTint : NormalTint;

    /// <summary>Called by the event system for a completed click on an interactable control.</summary>
    protected internal abstract void OnClicked();
}

/// <summary>A pressable control; <see cref="OnClick"/> fires when a touch begins and ends on it.</summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    protected internal override void OnClicked() => OnClick.Invoke();
}

/// <summary>An on/off control; a click flips <see cref="IsOn"/> and shows or hides <see cref="Checkmark"/>.</summary>
public sealed class Toggle : Selectable
{
    private bool isOn = true;

    /// <summary>Raised with the new value whenever <see cref="IsOn"/> changes.</summary>
    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Enabled while on, disabled while off.</summary>
    public Graphic? Checkmark { get; set; }

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) { SyncCheckmark(); return; }
            isOn = value;
            SyncCheckmark();
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/> (for showing stored settings).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        SyncCheckmark();
    }

    private void SyncCheckmark()
    {
        if (Checkmark is not null) Checkmark.Enabled = isOn;
    }

    protected internal override void OnClicked() => IsOn = !IsOn;
}
