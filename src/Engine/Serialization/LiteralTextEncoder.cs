using System.Text;
using System.Text.Encodings.Web;

namespace Engine;

/// <summary>
/// Escapes only what JSON requires (quotes, backslash, control characters) and writes every
/// other character as itself, so saved text stays readable in any language, emoji included.
/// The framework's relaxed encoder still escapes characters outside the basic plane.
/// </summary>
/// <remarks>Not for text embedded in HTML or scripts: nothing here guards against markup.</remarks>
sealed class LiteralTextEncoder : JavaScriptEncoder
{
    public static readonly LiteralTextEncoder Instance = new();

    LiteralTextEncoder() { }

    public override int MaxOutputCharactersPerInputCharacter => 6; // \uXXXX

    public override bool WillEncode(int unicodeScalar) =>
        unicodeScalar < 0x20 || unicodeScalar == '"' || unicodeScalar == '\\'
        || (unicodeScalar >= 0x7F && unicodeScalar <= 0x9F);

    public override unsafe int FindFirstCharacterToEncode(char* text, int textLength)
    {
        for (int i = 0; i < textLength; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < textLength && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            // A lone surrogate is not text; the caller replaces it with U+FFFD.
            if (char.IsSurrogate(c) || WillEncode(c)) return i;
        }
        return -1;
    }

    public override unsafe bool TryEncodeUnicodeScalar(
        int unicodeScalar, char* buffer, int bufferLength, out int numberOfCharactersWritten)
    {
        var destination = new Span<char>(buffer, bufferLength);
        numberOfCharactersWritten = 0;

        if (!WillEncode(unicodeScalar))
        {
            if (!new Rune(unicodeScalar).TryEncodeToUtf16(destination, out int written)) return false;
            numberOfCharactersWritten = written;
            return true;
        }

        char shortForm = unicodeScalar switch
        {
            '"' => '"',
            '\\' => '\\',
            '\n' => 'n',
            '\r' => 'r',
            '\t' => 't',
            '\b' => 'b',
            '\f' => 'f',
            _ => '\0',
        };
        if (shortForm != '\0')
        {
            if (destination.Length < 2) return false;
            destination[0] = '\\';
            destination[1] = shortForm;
            numberOfCharactersWritten = 2;
            return true;
        }

        if (destination.Length < 6) return false;
        destination[0] = '\\';
        destination[1] = 'u';
        ((uint)unicodeScalar).TryFormat(destination[2..], out _, "X4");
        numberOfCharactersWritten = 6;
        return true;
    }
}
