namespace Brambleport.Platform;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Measures text for layout; the desktop program installs one backed by its font.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of one line of text at the font size, in the same units as the size.</summary>
    Vector2 Measure(string text, float fontSize);
}

/// <summary>Text drawn at its transform; the anchor says which point of the text box sits there.</summary>
public class TextLabel : Renderer
{
    sealed class Estimate : ITextMeasurer
    {
        public Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize);
    }

    static ITextMeasurer measurer = new Estimate();

    /// <summary>The measurer in use; headless runs estimate from the character count.</summary>
    public static ITextMeasurer Measurer { get => measurer; set => measurer = value ?? new Estimate(); }

    public string text = "";
    /// <summary>Line height in local units (world units, or reference pixels under a canvas).</summary>
    public float fontSize = 0.5f;
    public Color color = Color.white;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bold;
    /// <summary>Outline thickness in the units of <see cref="fontSize"/>; 0 draws none.</summary>
    public float outlineWidth;
    public Color outlineColor = Color.black;
    /// <summary>Wrap width in local units; 0 keeps one line per explicit line break.</summary>
    public float maxWidth;

    public Vector2 PreferredSize => measurer.Measure(text ?? "", fontSize);
}
