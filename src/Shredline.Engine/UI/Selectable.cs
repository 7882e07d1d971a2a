namespace Shredline.Engine.UI;

/// <summary>
/// Base of the elements that respond to the pointer (buttons, sliders). The pointer reaches one when
/// a raycast-target graphic on its object or below it is the topmost hit.
/// </summary>
public abstract class Selectable : Component
{
    /// <summary>Responds to the pointer; when off it still blocks what lies beneath.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Interactable, active and enabled, and no canvas group above forbids it.</summary>
    public bool IsInteractableInHierarchy
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled) return false;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var go = t.GameObject;
                for (int i = 0; i < go.ComponentCount; i++)
                    if (go.GetComponentAt(i) is CanvasGroup g && g.Enabled && !g.Interactable) return false;
            }
            return true;
        }
    }

    internal virtual void PointerDown(Vector2 point) { }

    internal virtual void PointerHeld(Vector2 point, bool over) { }

    internal virtual void PointerUp(Vector2 point, bool over) { }

    internal virtual void PointerCancel() { }
}

/// <summary>
/// A button: a press on it, then a release on it, is a click. <see cref="IsPressed"/> is set while the
/// pointer that pressed it is held over it, for the renderer.
/// </summary>
public sealed class Button : Selectable
{
    public GameEvent OnClick { get; } = new("Button.OnClick");

    /// <summary>The pointer went down on the button.</summary>
    public GameEvent OnPress { get; } = new("Button.OnPress");

    /// <summary>The pointer that pressed the button went up (on it or elsewhere), or the press was cut short.</summary>
    public GameEvent OnRelease { get; } = new("Button.OnRelease");

    public bool IsPressed { get; private set; }

    internal override void PointerDown(Vector2 point)
    {
        IsPressed = true;
        OnPress.Invoke();
    }

    internal override void PointerHeld(Vector2 point, bool over) => IsPressed = over;

    internal override void PointerUp(Vector2 point, bool over)
    {
        IsPressed = false;
        OnRelease.Invoke();
        if (over && IsInteractableInHierarchy) OnClick.Invoke();
    }

    internal override void PointerCancel()
    {
        IsPressed = false;
        OnRelease.Invoke();
    }

    protected override void OnDisable() => IsPressed = false;
}

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by code or dragged with the
/// pointer along the slider's rectangle. The fill rectangle's anchors and the handle's anchors follow
/// the value.
/// </summary>
public sealed class Slider : Selectable
{
    private float min, max = 1f, value;
    private bool wholeNumbers;

    public GameEvent<float> OnValueChanged { get; } = new("Slider.OnValueChanged");

    /// <summary>Stretched from the start to the value along the direction.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Put at the value along the direction.</summary>
    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float MinValue
    {
        get => min;
        set { min = value; Set(this.value, notify: true); }
    }

    public float MaxValue
    {
        get => max;
        set { max = value; Set(this.value, notify: true); }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set { wholeNumbers = value; Set(this.value, notify: true); }
    }

    /// <summary>The value, clamped to the range (and rounded when <see cref="WholeNumbers"/>); a change raises <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => max == min ? 0f : MathX.Clamp01((value - min) / (max - min));
        set => Value = min + (max - min) * MathX.Clamp01(value);
    }

    /// <summary>Sets the value without raising the event.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) v = min;
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        bool reverse = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        int axis = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
        if (FillRect is { } fill && fill.IsAlive())
        {
            Vector2 aMin = fill.AnchorMin, aMax = fill.AnchorMax;
            if (reverse) { Set(ref aMin, axis, 1f - t); Set(ref aMax, axis, 1f); }
            else { Set(ref aMin, axis, 0f); Set(ref aMax, axis, t); }
            fill.AnchorMin = aMin;
            fill.AnchorMax = aMax;
        }
        if (HandleRect is { } handle && handle.IsAlive())
        {
            float at = reverse ? 1f - t : t;
            Vector2 aMin = handle.AnchorMin, aMax = handle.AnchorMax;
            Set(ref aMin, axis, at);
            Set(ref aMax, axis, at);
            handle.AnchorMin = aMin;
            handle.AnchorMax = aMax;
        }

        static void Set(ref Vector2 v, int axis, float f)
        {
            if (axis == 0) v.X = f; else v.Y = f;
        }
    }

    internal override void PointerDown(Vector2 point) => DragTo(point);

    internal override void PointerHeld(Vector2 point, bool over) => DragTo(point);

    private void DragTo(Vector2 point)
    {
        if (!IsInteractableInHierarchy || Transform is not RectTransform rt) return;
        var area = HandleRect?.Parent as RectTransform ?? rt;
        area.Resolve(out var rect, out var m);
        if (!Matrix3x2.Invert(m, out var inv)) return;
        var local = Vector2.Transform(point, inv);
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        float t = horizontal
            ? (rect.Width == 0 ? 0f : (local.X - rect.XMin) / rect.Width)
            : (rect.Height == 0 ? 0f : (local.Y - rect.YMin) / rect.Height);
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1f - t;
        NormalizedValue = t;
    }
}
