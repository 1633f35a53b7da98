namespace Brambleport.Platform;

/// <summary>Receives the pointer when a press starts on it (or on a child that has no handler of its own).</summary>
public interface IPointerHandler
{
    bool AcceptsPointer { get; }
    void OnPointerDown(Vector2 at) { }
    void OnDrag(Vector2 at, Vector2 delta) { }
    void OnPointerUp(Vector2 at) { }
    void OnPointerClick(Vector2 at) { }
}

/// <summary>A tappable control: a release over the control that was pressed is a click.</summary>
public class Button : UIElement, IPointerHandler
{
    public bool interactable = true;
    public string buttonName = "";
    public readonly UIEvent onClick = new();

    public bool IsInteractable() => interactable && isActiveAndEnabled && GroupInteractable;
    bool IPointerHandler.AcceptsPointer => IsInteractable();

    void IPointerHandler.OnPointerClick(Vector2 at) => Click();

    /// <summary>Performs a click as a tap would (nothing when not interactable).</summary>
    public void Click()
    {
        if (!IsInteractable()) return;
        SignalStream.ButtonStream.Send("", new ButtonSignalData(this, ButtonTrigger.Click));
        onClick.Invoke();
    }
}

/// <summary>A bar showing a value between a minimum and a maximum; its fill image shows the share.</summary>
public class Slider : UIElement
{
    float val;
    public float minValue, maxValue = 1f;
    public bool wholeNumbers;
    public bool interactable = true;
    public Image? fillImage;
    public readonly UIEvent<float> onValueChanged = new();

    public float value
    {
        get => val;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : (val - minValue) / (maxValue - minValue);
        set => this.value = minValue + Math.Clamp(value, 0f, 1f) * (maxValue - minValue);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != val;
        val = v;
        if (fillImage != null) fillImage.fillAmount = normalizedValue;
        if (changed && notify) onValueChanged.Invoke(v);
    }
}

/// <summary>
/// A viewport (this element) over a larger content element. Normalized positions: vertical 1 = top,
/// 0 = bottom (end of a vertical list); horizontal 0 = left. Dragging inside moves the content.
/// </summary>
public class ScrollRect : UIElement, IPointerHandler
{
    public UIElement? content;
    public bool vertical = true, horizontal;
    public readonly UIEvent<Vector2> onValueChanged = new();

    bool IPointerHandler.AcceptsPointer => isActiveAndEnabled && GroupInteractable;

    Vector2 Range => content == null ? Vector2.Zero : Vector2.Max(Vector2.Zero, content.size - size);

    public float verticalNormalizedPosition
    {
        get
        {
            var r = Range;
            if (content == null || r.Y <= 0f) return 1f;
            // content top aligned with the viewport top at 1
            float offset = content.transform.localPosition.Y - (size.Y - content.size.Y) * 0.5f;
            return Math.Clamp(1f - offset / r.Y, 0f, 1f);
        }
        set
        {
            if (content == null) return;
            var r = Range;
            var p = content.transform.localPosition;
            p.Y = (size.Y - content.size.Y) * 0.5f + (1f - Math.Clamp(value, 0f, 1f)) * r.Y;
            content.transform.localPosition = p;
            onValueChanged.Invoke(normalizedPosition);
        }
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            var r = Range;
            if (content == null || r.X <= 0f) return 0f;
            float offset = (content.size.X - size.X) * 0.5f - content.transform.localPosition.X;
            return Math.Clamp(offset / r.X, 0f, 1f);
        }
        set
        {
            if (content == null) return;
            var r = Range;
            var p = content.transform.localPosition;
            p.X = (content.size.X - size.X) * 0.5f - Math.Clamp(value, 0f, 1f) * r.X;
            content.transform.localPosition = p;
            onValueChanged.Invoke(normalizedPosition);
        }
    }

    public Vector2 normalizedPosition => new(horizontalNormalizedPosition, verticalNormalizedPosition);

    void IPointerHandler.OnDrag(Vector2 at, Vector2 delta)
    {
        if (content == null) return;
        var r = Range;
        if (vertical && r.Y > 0f) verticalNormalizedPosition -= delta.Y / r.Y;
        if (horizontal && r.X > 0f) horizontalNormalizedPosition -= delta.X / r.X;
    }
}

/// <summary>A one-line text entry with a character limit (0 = none). A tap focuses it; typed text goes to the focused field.</summary>
public class InputField : UIElement, IPointerHandler
{
    string value = "";
    int limit;
    public bool interactable = true;
    public Label? textComponent;
    public readonly UIEvent<string> onValueChanged = new();
    public readonly UIEvent<string> onEndEdit = new();

    public static InputField? focused { get; private set; }

    static InputField() => Engine.OnReset(() => focused = null);

    public int characterLimit
    {
        get => limit;
        set { limit = Math.Max(0, value); Apply(this.value, true); }
    }

    public string text
    {
        get => value;
        set => Apply(value, true);
    }

    public bool isFocused => focused == this;

    public void SetTextWithoutNotify(string t) => Apply(t, false);

    void Apply(string? t, bool notify)
    {
        t ??= "";
        // line breaks never enter a one-line field
        if (t.Contains('\n') || t.Contains('\r')) t = t.Replace("\r", "").Replace("\n", "");
        if (limit > 0 && t.Length > limit) t = t[..limit];
        bool changed = t != value;
        value = t;
        if (textComponent != null) textComponent.text = t;
        if (changed && notify) onValueChanged.Invoke(t);
    }

    bool IPointerHandler.AcceptsPointer => interactable && isActiveAndEnabled && GroupInteractable;
    void IPointerHandler.OnPointerClick(Vector2 at) => ActivateInputField();

    public void ActivateInputField()
    {
        if (focused == this) return;
        focused?.DeactivateInputField();
        focused = this;
    }

    public void DeactivateInputField()
    {
        if (focused != this) return;
        focused = null;
        onEndEdit.Invoke(value);
    }

    /// <summary>Typed characters: appended up to the limit; '\b' deletes the last character.</summary>
    public void Type(string chars)
    {
        if (!interactable) return;
        var sb = new System.Text.StringBuilder(value);
        foreach (var ch in chars)
        {
            if (ch == '\b') { if (sb.Length > 0) sb.Length--; }
            else if (ch == '\n' || ch == '\r') { DeactivateInputField(); break; }
            else if (!char.IsControl(ch) && (limit == 0 || sb.Length < limit)) sb.Append(ch);
        }
        Apply(sb.ToString(), true);
    }

    /// <summary>Text typed on the device goes to the focused field.</summary>
    public static void TypeToFocused(string chars) => focused?.Type(chars);

    protected override void OnElementDisable()
    {
        if (focused == this) DeactivateInputField();
    }
}

/// <summary>A shine sweeping across a UI element; location runs 0..1 over the duration of a play.</summary>
public class UIShiny : Component
{
    public float location;
    public bool isPlaying { get; private set; }
    Tween? run;

    public void Play(float duration)
    {
        run?.Kill();
        location = 0f;
        isPlaying = true;
        run = Tweens.To(() => location, v => location = v, 1f, duration).SetEase(Ease.Linear).SetTarget(this)
            .OnComplete(() => isPlaying = false);
    }

    public void Stop()
    {
        run?.Kill();
        isPlaying = false;
        location = 0f;
    }

    protected override void OnDisable() => Stop();
}
