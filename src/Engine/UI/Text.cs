namespace QX.Engine;

/// <summary>A label: content with light colour and size markup, font size, alignment, wrapping and an outline.</summary>
public class Text : Graphic
{
    private readonly TextLayout _layout = new();
    private string _content = "";
    private int _version;
    private (int Version, Rect Rect, int Generation, Color Color) _built = (-1, default, -1, default);

    // a number shown by SetNumber: its digits, and whether the content string still has to be made from them
    private char[]? _digits;
    private int _digitCount;
    private int _number;
    private bool _showsNumber;
    private bool _contentStale;

    public string Content
    {
        get
        {
            if (_contentStale)
            {
                _content = new string(_digits!, 0, _digitCount);
                _contentStale = false;
            }
            return _content;
        }
        set
        {
            value ??= "";
            if (!_showsNumber && string.Equals(_content, value, StringComparison.Ordinal)) return;
            _showsNumber = false;
            _contentStale = false;
            _content = value;
            _version++;
        }
    }

    /// <summary>
    /// Shows a whole number (invariant digits) without making a string: a counter that changes in play lays out its
    /// digits from a buffer of its own; <see cref="Content"/> makes the string only when it is read.
    /// </summary>
    public void SetNumber(int value)
    {
        if (_showsNumber && value == _number) return;
        _digits ??= new char[11];
        value.TryFormat(_digits, out _digitCount, default, System.Globalization.CultureInfo.InvariantCulture);
        _number = value;
        _showsNumber = true;
        _contentStale = true;
        _version++;
    }

    private ReadOnlySpan<char> Shown => _contentStale ? _digits.AsSpan(0, _digitCount) : _content.AsSpan();

    public float FontSize { get => _fontSize; set { _fontSize = value; _version++; } }
    private float _fontSize = 36f;

    public TextAnchor Alignment { get => _alignment; set { _alignment = value; _version++; } }
    private TextAnchor _alignment = TextAnchor.MiddleCenter;

    public bool WordWrap { get => _wrap; set { _wrap = value; _version++; } }
    private bool _wrap = true;

    /// <summary>Reads the colour and size markup; false shows tags as they are.</summary>
    public bool RichText { get => _rich; set { _rich = value; _version++; } }
    private bool _rich = true;

    /// <summary>Shrinks the font (down to <see cref="MinFontSize"/>) until the text fits its rectangle.</summary>
    public bool AutoShrink { get => _shrink; set { _shrink = value; _version++; } }
    private bool _shrink;

    public float MinFontSize { get => _minSize; set { _minSize = value; _version++; } }
    private float _minSize = 12f;

    public float LineSpacing { get => _lineSpacing; set { _lineSpacing = value; _version++; } }
    private float _lineSpacing = 1f;

    public Color OutlineColor { get; set; } = Color.Black;
    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>The layout for the current content and rectangle, rebuilt only when one of them changed.</summary>
    public TextLayout Layout
    {
        get
        {
            Rect rect = SceneObject.RectTransform?.Rect ?? default;
            var key = (_version, rect, TextMeasurer.Generation, Color);
            if (key == _built) return _layout;
            _built = key;
            if (_shrink)
                _layout.BuildToFit(Shown, rect, _fontSize, _minSize, Color, _alignment, _wrap, _rich, TextMeasurer.Current, _lineSpacing);
            else
                _layout.Build(Shown, rect, _fontSize, Color, _alignment, _wrap, _rich, TextMeasurer.Current, _lineSpacing);
            return _layout;
        }
    }

    /// <summary>The content without markup.</summary>
    public string PlainText => Layout.PlainText;

    public override string ToString() => $"{Name} (Text \"{Content}\")";
}
