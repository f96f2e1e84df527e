using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>A horizontal slider: a press or drag on it sets <see cref="Value"/> from where the pointer is along its width.</summary>
/// <remarks><see cref="Fill"/> is stretched from the left edge to the value and <see cref="Handle"/> is centred on it;
/// both are children the builder made. <see cref="OnValueChanged"/> fires while dragging, <see cref="OnCommitted"/> once
/// the finger lifts or a keyboard step lands, for settings too costly to apply on every move.</remarks>
public sealed class Slider : Selectable
{
    private float value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;

    /// <summary>Values snap to multiples of this (0: no snapping); also the keyboard step.</summary>
    public float Step { get; set; }

    public UiRect? Fill { get; set; }
    public UiRect? Handle { get; set; }

    public UiEvent<float> OnValueChanged { get; } = new();
    public UiEvent<float> OnCommitted { get; } = new();

    public float Value
    {
        get => value;
        set
        {
            var v = Snap(value);
            if (v == this.value) { Sync(); return; }
            this.value = v;
            Sync();
            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>Where the value lies between <see cref="MinValue"/> and <see cref="MaxValue"/>, 0 to 1.</summary>
    public float Fraction => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;

    /// <summary>Shows a stored value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float v)
    {
        value = Snap(v);
        Sync();
    }

    /// <summary>The value under a pointer at <paramref name="screenPoint"/> (pixels, lower-left origin).</summary>
    public void DragTo(Vector2 screenPoint)
    {
        if (!IsInteractable || Object.Get<UiRect>() is not { } rect) return;
        var r = rect.Rect;
        if (r.Width <= 0) return;
        var t = Math.Clamp((screenPoint.X - r.X) / r.Width, 0f, 1f);
        Value = MinValue + t * (MaxValue - MinValue);
    }

    /// <summary>The finger lifted from a drag.</summary>
    internal void EndDrag() => OnCommitted.Invoke(value);

    /// <summary>One step up (positive) or down, as the arrow keys do.</summary>
    public void StepBy(int direction)
    {
        if (!IsInteractable) return;
        var step = Step > 0 ? Step : (MaxValue - MinValue) / 20f;
        Value = value + Math.Sign(direction) * step;
        OnCommitted.Invoke(value);
    }

    private float Snap(float v)
    {
        if (!float.IsFinite(v)) v = MinValue;
        if (Step > 0) v = MinValue + MathF.Round((v - MinValue) / Step) * Step;
        return Math.Clamp(v, MinValue, MaxValue);
    }

    private void Sync()
    {
        var f = Fraction;
        if (Fill is { } fill)
        {
            fill.AnchorMin = Vector2.Zero;
            fill.AnchorMax = new Vector2(f, 1);
            fill.SizeDelta = Vector2.Zero;
            fill.AnchoredPosition = Vector2.Zero;
        }
        if (Handle is { } handle)
        {
            handle.AnchorMin = handle.AnchorMax = new Vector2(f, 0.5f);
            handle.AnchoredPosition = Vector2.Zero;
        }
    }

    // A tap sets the value where it lands; there is nothing more to do for a click.
    protected internal override void OnClicked() { }
}
