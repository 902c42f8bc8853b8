using System.Numerics;
using System.Text;

namespace Engine.UI;

/// <summary>Measures text as the host's font will draw it.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in pixels of one line of text at a font size in pixels.</summary>
    Vector2 MeasureLine(string line, float fontSize);
}

/// <summary>
/// Text sizes for layout: the host installs its font's measurer; without one (headless) an
/// estimate of average glyph widths answers, so layout still works and stays deterministic.
/// </summary>
public static class TextMetrics
{
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineSpacing = 1.2f;

    public static ITextMeasurer Measurer { get; private set; } = new EstimatingMeasurer();

    public static void Use(ITextMeasurer measurer)
    {
        ArgumentNullException.ThrowIfNull(measurer);
        Measurer = measurer;
    }

    public static void UseEstimate() => Measurer = new EstimatingMeasurer();

    public static float LineHeight(float fontSize) => fontSize * LineSpacing;

    /// <summary>Size of a block of text, lines split at '\n'.</summary>
    public static Vector2 Measure(string text, float fontSize)
    {
        var lines = text.Split('\n');
        float width = 0;
        foreach (var line in lines) width = MathF.Max(width, Measurer.MeasureLine(line, fontSize).X);
        return new Vector2(width, lines.Length * LineHeight(fontSize));
    }

    /// <summary>Breaks text into lines no wider than <paramref name="maxWidth"/>, at spaces where it can.</summary>
    public static List<string> Wrap(string text, float fontSize, float maxWidth)
    {
        var result = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            if (maxWidth <= 0 || Measurer.MeasureLine(paragraph, fontSize).X <= maxWidth)
            {
                result.Add(paragraph);
                continue;
            }
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Measurer.MeasureLine(candidate, fontSize).X > maxWidth)
                {
                    result.Add(line.ToString());
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(candidate);
                }
            }
            result.Add(line.ToString());
        }
        return result;
    }

    sealed class EstimatingMeasurer : ITextMeasurer
    {
        public Vector2 MeasureLine(string line, float fontSize) => new(line.Length * fontSize * 0.55f, fontSize);
    }
}
