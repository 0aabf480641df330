/*
 * Chooses the page language in one pass over the Accept-Language entries, keeping the best weight
 * and earliest position of each language, then comparing the two.
 */
using System.Globalization;

namespace BossIsland.Server.Page;

/// <summary>The page's two languages, picked from the browser's Accept-Language (English by default).</summary>
public static class PageLanguage
{
    public const string ENGLISH = "en";
    public const string KOREAN = "ko";

    /// <summary>"ko" when Korean is the browser's most wanted of the two, else "en".</summary>
    public static string Pick(string? acceptLanguage)
    {
        if (string.IsNullOrWhiteSpace(acceptLanguage))
        {
            return ENGLISH;
        }

        // Below any weight that counts, so a language the header does not name loses to one it
        // does.
        double en = -1;
        double ko = -1;
        int order = 0;
        int enOrder = int.MaxValue;
        int koOrder = int.MaxValue;
        foreach (var part in acceptLanguage.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            order++;
            var pieces = part.Split(';', StringSplitOptions.TrimEntries);
            var tag = pieces[0].ToLowerInvariant();
            // An entry without q has full weight.
            double q = 1;
            for (int i = 1; i < pieces.Length; i++)
            {
                if (pieces[i].StartsWith("q=", StringComparison.OrdinalIgnoreCase)
                    && !double.TryParse(pieces[i].AsSpan(2), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out q))
                {
                    // An unreadable weight drops the entry, just as q=0 does.
                    q = 0;
                }
            }

            if (q <= 0)
            {
                continue;
            }

            if ((tag == "ko" || tag.StartsWith("ko-", StringComparison.Ordinal)) && q > ko)
            {
                ko = q;
                koOrder = Math.Min(koOrder, order);
            }
            else if ((tag == "en" || tag.StartsWith("en-", StringComparison.Ordinal) || tag == "*") && q > en)
            {
                // "*" counts for English, the default.
                en = q;
                enOrder = Math.Min(enOrder, order);
            }
        }

        // "ko-KR,en;q=0.8" gives 1 against 0.8, so Korean; "en,ko" ties at 1 and the earlier
        // entry, English, wins.
        return ko > en || (ko == en && ko > 0 && koOrder < enOrder) ? KOREAN : ENGLISH;
    }
}
