using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace Engine.Services;

/// <summary>
/// What a display name and a slot name may hold: one rule for the services server, its client and the
/// local emulator, so a name the game picks is one the server takes.
/// </summary>
public static class ServiceNames
{
    public const int MAX_DISPLAY_NAME = 24;
    public const int MAX_SLOT_NAME = 100;

    /// <summary>
    /// 1 to 24 characters: letters (with their combining marks) and digits of any script, spaces,
    /// '_' and '-'; at least one letter or digit, no space at either end.
    /// </summary>
    public static bool IsValidDisplayName([NotNullWhen(true)] string? name)
    {
        if (string.IsNullOrEmpty(name) || name[0] == ' ' || name[^1] == ' ')
        {
            return false;
        }

        int count = 0;
        bool letterOrDigit = false;
        foreach (var rune in name.EnumerateRunes())
        {
            count++;
            if (count > MAX_DISPLAY_NAME)
            {
                return false;
            }

            var cat = Rune.GetUnicodeCategory(rune);
            switch (cat)
            {
                case UnicodeCategory.UppercaseLetter:
                case UnicodeCategory.LowercaseLetter:
                case UnicodeCategory.TitlecaseLetter:
                case UnicodeCategory.ModifierLetter:
                case UnicodeCategory.OtherLetter:
                case UnicodeCategory.DecimalDigitNumber:
                    letterOrDigit = true;
                    break;
                case UnicodeCategory.NonSpacingMark:
                case UnicodeCategory.SpacingCombiningMark:
                    // Marks belong to the letter before them (many scripts need them).
                    if (count == 1)
                    {
                        return false;
                    }

                    break;
                default:
                    if (rune.Value is not (' ' or '_' or '-'))
                    {
                        return false;
                    }

                    break;
            }
        }

        return letterOrDigit;
    }

    /// <summary>The game's slot names: ASCII letters, digits, '-', '_', '.', spaces; not starting with '.' or a space.</summary>
    public static bool IsValidSlotName([NotNullWhen(true)] string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MAX_SLOT_NAME || name[0] is '.' or ' ' || name[^1] is ' ' or '.')
        {
            return false;
        }

        foreach (var c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or ' '))
            {
                return false;
            }
        }

        return true;
    }
}
