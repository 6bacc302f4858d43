using System.Numerics;

namespace Kestrin.Chess.Platform;

/// <summary>
/// An interactive element. The event system finds it above the topmost raycast-target graphic under the
/// pointer; a press on it is consumed by the interface (even when it is not interactable at the moment).
/// </summary>
public abstract class UiSelectable : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>Interactable here and in every enclosing group.</summary>
    public bool IsInteractable => Interactable && IsLive && UiGroupOpacity.AllowsInteraction(Owner);

    /// <summary>The pointer went down on this element and has not been released yet.</summary>
    public bool IsPressed { get; internal set; }

    internal virtual void PointerDown(Vector2 screenPoint) { }
    internal virtual void PointerDrag(Vector2 screenPoint) { }
    /// <summary>The press ended; <paramref name="inside"/> when the pointer is still over this element (a click).</summary>
    internal virtual void PointerUp(Vector2 screenPoint, bool inside) { }

    protected void Safe(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { Services.Log.Write($"handler of {GetType().Name} on '{Owner.Name}' failed: {e}"); }
    }

    protected void Safe<T>(Action<T>? a, T value)
    {
        if (a == null) return;
        try { a(value); }
        catch (Exception e) { Services.Log.Write($"handler of {GetType().Name} on '{Owner.Name}' failed: {e}"); }
    }
}

/// <summary>A button: Pressed on the press, Released on the release, Click when released over it.</summary>
public sealed class UiButton : UiSelectable
{
    public event Action? Click;
    public event Action? Pressed;
    public event Action? Released;

    public Color NormalTint { get; set; } = Color.White;
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The tint the renderer multiplies into the button's own image.</summary>
    public Color CurrentTint => !IsInteractable ? DisabledTint : IsPressed ? PressedTint : NormalTint;

    /// <summary>The text of the first text in this button's subtree (inactive ones included), or "".</summary>
    public string Caption => Owner.GetComponentInChildren<UiText>(includeInactive: true)?.Text ?? "";

    /// <summary>Runs the click handlers as a real click would (used by automation); ignored when not interactable.</summary>
    public bool PerformClick()
    {
        if (!IsInteractable) return false;
        Safe(Click);
        return true;
    }

    internal override void PointerDown(Vector2 p) => Safe(Pressed);

    internal override void PointerUp(Vector2 p, bool inside)
    {
        Safe(Released);
        if (inside && IsInteractable) Safe(Click);
    }
}

/// <summary>An on/off switch flipped by a click; <see cref="Checkmark"/>, when set, is shown while on.</summary>
public sealed class UiToggle : UiSelectable
{
    private bool _isOn;

    public event Action<bool>? ValueChanged;

    /// <summary>The object shown while the toggle is on (optional).</summary>
    public SceneObject? Checkmark { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            Safe(ValueChanged, value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        Checkmark?.SetActive(value);
    }

    public bool PerformClick()
    {
        if (!IsInteractable) return false;
        IsOn = !IsOn;
        return true;
    }

    internal override void PointerUp(Vector2 p, bool inside)
    {
        if (inside && IsInteractable) IsOn = !IsOn;
    }
}

/// <summary>A horizontal slider from <see cref="Min"/> (left) to <see cref="Max"/> (right), set by pressing and dragging.</summary>
public sealed class UiSlider : UiSelectable
{
    private float _min, _max = 1f, _value;

    public event Action<float>? ValueChanged;

    /// <summary>Its anchors' x max follows the value (optional).</summary>
    public UiRect? FillRect { get; set; }
    /// <summary>Its anchors' x follow the value (optional).</summary>
    public UiRect? HandleRect { get; set; }

    public float Min { get => _min; set { _min = value; SetValueWithoutNotify(_value); } }
    public float Max { get => _max; set { _max = value; SetValueWithoutNotify(_value); } }
    public bool WholeNumbers { get; set; }

    public float Value
    {
        get => _value;
        set
        {
            float old = _value;
            SetValueWithoutNotify(value);
            if (_value != old) Safe(ValueChanged, _value);
        }
    }

    public float NormalizedValue
    {
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        _value = v;
        float n = NormalizedValue;
        if (FillRect != null) FillRect.AnchorMax = new Vector2(n, FillRect.AnchorMax.Y);
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = new Vector2(n, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(n, HandleRect.AnchorMax.Y);
        }
    }

    private void SetFromPointer(Vector2 p)
    {
        var rect = Owner.GetComponent<UiRect>();
        if (rect == null || !IsInteractable) return;
        var r = rect.ScreenRect;
        if (r.Width <= 0f) return;
        NormalizedValue = (p.X - r.X) / r.Width;
    }

    internal override void PointerDown(Vector2 p) => SetFromPointer(p);
    internal override void PointerDrag(Vector2 p) => SetFromPointer(p);
}

/// <summary>
/// A single-line text entry. A press focuses it; typed characters are appended up to
/// <see cref="CharacterLimit"/> (0 = no limit), Backspace removes the last one, Enter or a press elsewhere
/// ends the edit (<see cref="EndEdit"/>).
/// </summary>
public sealed class UiInputField : UiSelectable
{
    private string _text = "";

    public event Action<string>? EndEdit;
    public event Action<string>? ValueChanged;

    public int CharacterLimit { get; set; }
    public string Placeholder { get; set; } = "";
    public bool IsFocused { get; private set; }
    /// <summary>The whole text is selected: the next typed character or backspace replaces it.</summary>
    public bool IsAllSelected { get; private set; }
    /// <summary>The text element that shows the content (optional; kept up to date).</summary>
    public UiText? TextComponent { get; set; }
    /// <summary>The object shown while the field is empty (optional).</summary>
    public SceneObject? PlaceholderObject { get; set; }

    public string Text
    {
        get => _text;
        set
        {
            string old = _text;
            SetTextWithoutNotify(value);
            if (_text != old) Safe(ValueChanged, _text);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        _text = value;
        if (TextComponent != null) TextComponent.Text = value;
        PlaceholderObject?.SetActive(value.Length == 0);
    }

    /// <summary>Focuses the field as a press on it would.</summary>
    public void Focus()
    {
        if (!IsInteractable) return;
        Scene.Ui.SetFocus(this);
    }

    /// <summary>A press focuses the field with its text selected; a press on the focused field drops the
    /// selection so the text can be extended.</summary>
    internal override void PointerDown(Vector2 p)
    {
        if (IsFocused) IsAllSelected = false;
        else Focus();
    }

    internal void BeginEdit()
    {
        IsFocused = true;
        IsAllSelected = _text.Length > 0;
    }

    internal void Type(string typed, bool backspace)
    {
        // A selected text goes as a whole, to backspace or to the first typed character.
        string t = IsAllSelected ? "" : backspace && _text.Length > 0 ? _text[..^1] : _text;
        IsAllSelected = false;
        foreach (char c in typed)
        {
            if (char.IsControl(c)) continue;
            if (CharacterLimit > 0 && t.Length >= CharacterLimit) break;
            t += c;
        }
        Text = t;
    }

    internal void FinishEdit()
    {
        IsFocused = false;
        IsAllSelected = false;
        Safe(EndEdit, _text);
    }

    protected internal override void OnDisable()
    {
        if (IsFocused) Scene.Ui.SetFocus(null);
    }
}
