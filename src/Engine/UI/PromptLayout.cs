/*
 * Turns a prompt request and a screen size into fixed rectangles and wrapped text, then uses them
 * for both drawing and hit-testing. For does all the measuring once; the result cannot be changed
 * from outside, so a new screen size needs a new layout. ButtonAt and Draw share the Buttons
 * rectangles, which keep the order of the request's buttons, so an index means the same answer in
 * each.
 */
namespace Engine.UI;

/// <summary>Where the parts of a modal prompt go on a screen, in draw space (top-left origin).</summary>
public sealed class PromptLayout
{
    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.55f);
    public static readonly Color BoxColor = new(0.16f, 0.17f, 0.2f, 0.98f);
    public static readonly Color TextColor = new(0.95f, 0.95f, 0.95f);
    public static readonly Color ButtonColor = new(0.3f, 0.5f, 0.85f);
    public static readonly Color ButtonHoverColor = new(0.4f, 0.6f, 0.95f);
    public static readonly Color ButtonPressedColor = new(0.22f, 0.38f, 0.7f);

    public Rect Screen { get; private init; }
    public Rect Box { get; private init; }
    public Rect TitleRect { get; private init; }
    public string Title { get; private init; } = "";
    public float TitleSize { get; private init; }
    public Rect MessageRect { get; private init; }
    public string Message { get; private init; } = "";
    public float MessageSize { get; private init; }
    public float ButtonTextSize { get; private init; }
    public IReadOnlyList<Rect> Buttons { get; private init; } = [];

    public static PromptLayout For(PromptRequest request, int screenWidth, int screenHeight)
    {
        // Every length below is multiplied by this one scale, so the proportions hold across
        // screen sizes.
        float s = UiCanvas.Scale(UiCanvas.DefaultReferenceResolution, 0.5f, screenWidth, screenHeight);
        float pad = 24 * s, gap = 14 * s, spacing = 16 * s;
        // Narrow screens keep a margin of 20 * s on each side: at s = 1, a 500-wide screen gives
        // width 460 and inner 412.
        float width = MathF.Min(620 * s, screenWidth - 40 * s);
        float inner = width - 2 * pad;
        float titleSize = 28 * s, messageSize = 20 * s, buttonSize = 22 * s, buttonHeight = 48 * s;

        // Empty text yields no lines, hence zero height, and its gap is dropped too. With neither
        // title nor message at s = 1, the box is 24 + 48 + 24 = 96 high.
        var titleLines = request.Title.Length == 0 ? [] : TextMetrics.Wrap(request.Title, titleSize, inner);
        var messageLines = request.Message.Length == 0 ? [] : TextMetrics.Wrap(request.Message, messageSize, inner);
        float titleHeight = titleLines.Count * TextMetrics.LineHeight(titleSize);
        float messageHeight = messageLines.Count * TextMetrics.LineHeight(messageSize);
        float height = pad + titleHeight + (titleHeight > 0 ? gap : 0) + messageHeight + (messageHeight > 0 ? gap : 0) + buttonHeight + pad;

        // A box taller than the screen starts at the top edge instead of a negative y, which keeps
        // the title in view.
        float x = (screenWidth - width) / 2, y = MathF.Max(0, (screenHeight - height) / 2);
        var titleRect = new Rect(x + pad, y + pad, inner, titleHeight);
        var messageRect = new Rect(x + pad, titleRect.yMax + (titleHeight > 0 ? gap : 0), inner, messageHeight);
        float buttonsY = messageRect.yMax + (messageHeight > 0 ? gap : 0);

        var widths = request.Buttons.Select(b => MathF.Max(140 * s, TextMetrics.Measure(b, buttonSize).X + 2 * pad)).ToArray();
        float total = widths.Sum() + spacing * (widths.Length - 1);
        if (total > inner)
        {
            // Buttons too wide for the row lose their measured widths and share it equally. At s =
            // 1 with inner 572, three of 200 need 632, so each becomes (572 - 32) / 3 = 180.
            float each = (inner - spacing * (widths.Length - 1)) / widths.Length;
            Array.Fill(widths, each);
            total = inner;
        }
        var buttons = new List<Rect>();
        // Centres the row in the box; a squeezed row has total equal to inner, so it starts
        // exactly at the padding.
        float bx = x + (width - total) / 2;
        foreach (float w in widths)
        {
            buttons.Add(new Rect(bx, buttonsY, w, buttonHeight));
            bx += w + spacing;
        }

        return new PromptLayout
        {
            Screen = new Rect(0, 0, screenWidth, screenHeight),
            Box = new Rect(x, y, width, height),
            TitleRect = titleRect,
            Title = string.Join('\n', titleLines),
            TitleSize = titleSize,
            MessageRect = messageRect,
            Message = string.Join('\n', messageLines),
            MessageSize = messageSize,
            ButtonTextSize = buttonSize,
            Buttons = buttons,
        };
    }

    /// <summary>The button under a point in draw space, or -1.</summary>
    public int ButtonAt(System.Numerics.Vector2 drawPoint)
    {
        for (int i = 0; i < Buttons.Count; i++)
            if (Buttons[i].Contains(drawPoint)) return i;
        return -1;
    }

    /// <summary>
    /// Pass the request the layout was made for: button labels are read from it by index, while
    /// title and message come already wrapped from the layout.
    /// </summary>
    public void Draw(UiDrawList list, PromptRequest request, int hovered, int pressed)
    {
        list.Fill(Screen, Backdrop);
        list.Fill(Box, BoxColor);
        list.Outline(Box, new Color(1, 1, 1, 0.15f), 1);
        list.Text(TitleRect, Title, TitleSize, TextColor, TextAlignment.UpperCenter);
        list.Text(MessageRect, Message, MessageSize, TextColor, TextAlignment.UpperCenter);
        for (int i = 0; i < Buttons.Count; i++)
        {
            // Pressed wins over hovered when both name the same button; -1 matches none.
            var color = i == pressed ? ButtonPressedColor : i == hovered ? ButtonHoverColor : ButtonColor;
            list.Fill(Buttons[i], color);
            list.Text(Buttons[i], request.Buttons[i], ButtonTextSize, TextColor, TextAlignment.MiddleCenter);
        }
    }
}
