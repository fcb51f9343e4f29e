using System.Globalization;
using System.Numerics;
using Huntlands.Engine.Input;
using Huntlands.Engine.Rendering;

namespace Huntlands.Engine.UI;

/// <summary>A one-line text field: a click focuses it, typing inserts at the caret and Enter submits.</summary>
/// <remarks>
/// When <see cref="TextLabel"/> is set the label shows the text (and the caret is placed against it);
/// otherwise the entry draws its own text.
/// </remarks>
public sealed class TextEntry : UiWidget
{
    private string _text = string.Empty;
    private int _caret;
    private int _characterLimit;
    private Label? _textLabel;
    private float _fontSize = 24f;
    private double _caretShownAt;

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>Caret position as a count of characters before it, 0 to the text's length.</summary>
    public int CaretIndex
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>
    /// Most characters the text may hold, counting what a reader sees as one character (a letter with its accents,
    /// an emoji) as one; 0 for no limit. Lowering it cuts the text, never through a character.
    /// </summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            SetText(_text, notify: true);
        }
    }

    /// <summary>How many characters (text elements) <paramref name="text"/> holds.</summary>
    public static int CharacterCount(ReadOnlySpan<char> text)
    {
        int n = 0;
        while (text.Length > 0)
        {
            text = text[StringInfo.GetNextTextElementLength(text)..];
            n++;
        }
        return n;
    }

    /// <summary>The length in code units of the first <paramref name="count"/> characters of <paramref name="text"/>.</summary>
    private static int LengthOfCharacters(ReadOnlySpan<char> text, int count)
    {
        int used = 0;
        for (int i = 0; i < count && used < text.Length; i++)
            used += StringInfo.GetNextTextElementLength(text[used..]);
        return used;
    }

    public bool IsFocused => SceneObject is not null && Host.Ui.FocusedEntry == this;

    /// <summary>A label that shows the entry's text; it is kept equal to <see cref="Text"/>.</summary>
    public Label? TextLabel
    {
        get => _textLabel;
        set
        {
            _textLabel = value;
            if (value is not null)
                value.Text = _text;
        }
    }

    /// <summary>Text height in reference pixels, when the entry draws its own text.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.Left;

    public Color32 TextColor { get; set; } = new(50, 50, 50);

    /// <summary>Gap between the rectangle's left or right edge and its own text, in reference pixels.</summary>
    public float Padding { get; set; } = 8f;

    /// <summary>Seconds the caret stays shown, then hidden; 0 keeps it shown.</summary>
    public float CaretBlinkSeconds { get; set; } = 0.5f;

    /// <summary>Raised with the new text whenever the text changes.</summary>
    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when Enter is pressed while focused.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Takes keyboard focus, caret at the end; ignored while hidden or not interactable.</summary>
    public void Focus()
    {
        if (!IsActiveAndEnabled || !Interactable)
            return;
        _caret = _text.Length;
        Host.Ui.SetFocus(this);
        RestartBlink();
    }

    public void Blur()
    {
        if (IsFocused)
            Host.Ui.SetFocus(null);
    }

    internal override void PointerDown(Vector2 point, RectF rect)
    {
        // A click inside an entry that already has focus keeps the caret where it is.
        if (!IsFocused)
            Focus();
    }

    /// <summary>Applies this frame's typing: characters first, then editing keys, then Enter or Escape.</summary>
    internal void HandleKeyboard(InputState input)
    {
        var typed = input.TypedCharacters;
        if (typed.Length > 0)
            Insert(typed);
        if (input.GetKeyDown(Key.Backspace) && _caret > 0)
        {
            // A surrogate pair goes as one.
            int width = _caret > 1 && char.IsLowSurrogate(_text[_caret - 1]) && char.IsHighSurrogate(_text[_caret - 2]) ? 2 : 1;
            int at = _caret - width;
            SetText(_text.Remove(at, width), notify: true);
            _caret = at;
            RestartBlink();
        }
        if (input.GetKeyDown(Key.Delete) && _caret < _text.Length)
        {
            int at = _caret;
            SetText(_text.Remove(at, 1), notify: true);
            _caret = at;
            RestartBlink();
        }
        if (input.GetKeyDown(Key.Left))
            MoveCaret(_caret - 1);
        if (input.GetKeyDown(Key.Right))
            MoveCaret(_caret + 1);
        if (input.GetKeyDown(Key.Home))
            MoveCaret(0);
        if (input.GetKeyDown(Key.End))
            MoveCaret(_text.Length);
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter))
        {
            Blur();
            OnSubmit.Invoke(_text);
        }
        else if (input.GetKeyDown(Key.Escape))
        {
            Blur();
        }
    }

    private void Insert(ReadOnlySpan<char> typed)
    {
        if (_characterLimit > 0)
        {
            int room = _characterLimit - CharacterCount(_text);
            if (room <= 0)
                return;
            typed = typed[..LengthOfCharacters(typed, room)];
        }
        int at = _caret;
        SetText(string.Concat(_text.AsSpan(0, at), typed, _text.AsSpan(at)), notify: true);
        _caret = at + typed.Length;
        RestartBlink();
    }

    private void MoveCaret(int index)
    {
        _caret = Math.Clamp(index, 0, _text.Length);
        RestartBlink();
    }

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        if (_characterLimit > 0 && value.Length > _characterLimit && CharacterCount(value) > _characterLimit)
            value = value[..LengthOfCharacters(value, _characterLimit)];
        if (_textLabel is not null)
            _textLabel.Text = value;
        if (value == _text)
            return;
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        if (notify)
            OnValueChanged.Invoke(value);
    }

    private void RestartBlink()
    {
        if (SceneObject is not null)
            _caretShownAt = Host.Time.UnscaledTime;
    }

    private bool CaretShown()
    {
        if (!IsFocused)
            return false;
        if (CaretBlinkSeconds <= 0f)
            return true;
        double phase = (Host.Time.UnscaledTime - _caretShownAt) % (2.0 * CaretBlinkSeconds);
        return phase < CaretBlinkSeconds;
    }

    /// <summary>The caret's x in window pixels, measured against whichever graphic shows the text.</summary>
    private float CaretX(RectF rect, UiSystem ui)
    {
        RectF textRect;
        float fontSize;
        TextAlignment alignment;
        if (_textLabel is not null && !_textLabel.IsDestroyed)
        {
            textRect = ui.ResolveRect(_textLabel.SceneObject);
            fontSize = _textLabel.FontSize * ui.Scale;
            alignment = _textLabel.Alignment;
        }
        else
        {
            float pad = Padding * ui.Scale;
            textRect = new RectF(rect.X + pad, rect.Y, MathF.Max(0f, rect.Width - 2f * pad), rect.Height);
            fontSize = _fontSize * ui.Scale;
            alignment = Alignment;
        }
        var measurer = ui.TextMeasurer;
        float before = measurer.MeasureWidth(_text.AsSpan(0, _caret), fontSize);
        float whole = measurer.MeasureWidth(_text, fontSize);
        float start = Horizontal(alignment) switch
        {
            0 => textRect.X,
            1 => textRect.X + (textRect.Width - whole) * 0.5f,
            _ => textRect.Right - whole,
        };
        return start + before;
    }

    /// <summary>0 for left, 1 for centred, 2 for right.</summary>
    private static int Horizontal(TextAlignment alignment) => (int)alignment % 3;

    internal override void AddDrawItem(UiDrawList list, RectF rect, UiSystem ui, int sortOrder)
    {
        bool caret = CaretShown();
        list.Add(new UiDrawItem
        {
            Kind = UiDrawKind.TextEntry,
            Rect = rect,
            Color = TintedColor,
            SecondaryColor = TextColor,
            Text = _textLabel is null ? _text : null,
            FontSize = _fontSize * ui.Scale,
            Alignment = Alignment,
            TextPadding = _textLabel is null ? Padding * ui.Scale : 0f,
            CaretVisible = caret,
            CaretX = caret ? CaretX(rect, ui) : 0f,
            RaycastTarget = RaycastTarget,
            CanvasSortOrder = sortOrder,
            Source = this,
        });
    }
}
