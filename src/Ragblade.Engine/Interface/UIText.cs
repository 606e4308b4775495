using Ragblade.Engine.Serialization;

namespace Ragblade.Engine.Interface;

/// <summary>
/// A text label in its element's rectangle. Colour markup (<see cref="TextMarkup"/>) is read when the text
/// changes, into the plain characters and their runs; the drawing uses those. Text does not catch presses
/// unless <see cref="UIGraphic.RaycastTarget"/> is set (captions should not hide their buttons).
/// </summary>
public sealed class UIText : UIGraphic
{
    [Serialized] private string _text = "";
    public float FontSize = 36f;
    public TextAlignment Alignment = TextAlignment.MiddleCenter;

    private readonly List<TextRun> _runs = new();
    private string? _parsedFrom;
    private string _plain = "";

    public UIText() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>The text without markup.</summary>
    public string PlainText
    {
        get
        {
            Refresh();
            return _plain;
        }
    }

    /// <summary>Runs over <see cref="PlainText"/>, in order.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            Refresh();
            return _runs;
        }
    }

    private void Refresh()
    {
        if (ReferenceEquals(_parsedFrom, _text)) return;
        _plain = TextMarkup.Parse(_text, _runs);
        _parsedFrom = _text;
    }
}
