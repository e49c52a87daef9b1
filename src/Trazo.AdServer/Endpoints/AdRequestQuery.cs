/*
 * Reads the six known query keys of an ad request and refuses the request at the first value that
 * breaks a rule. Read checks the form of all values in one loop, then the rules for unit and npa
 * alone. Other keys in the query are ignored.
 */
using Microsoft.AspNetCore.Http;

namespace Trazo.AdServer.Endpoints;

/// <summary>The query of one ad request, checked: each value at most once, short and printable.</summary>
internal sealed record AdRequestQuery(string Unit, string? Npa, string? TestDevice, string? Country, string? Lang, string? App)
{
    /// <summary>
    /// Counted in UTF-16 units, so an emoji outside the basic plane takes two.
    /// </summary>
    public const int MaxValueLength = 200;

    /// <summary>
    /// Read passes the values to the constructor by index, so this order must match the record's
    /// parameters.
    /// </summary>
    private static readonly string[] Keys = ["unit", "npa", "test_device", "country", "lang", "app"];

    /// <returns>The query, or null with <paramref name="error"/> naming the field at fault.</returns>
    public static AdRequestQuery? Read(HttpRequest request, out string error)
    {
        var values = new string?[Keys.Length];
        for (var i = 0; i < Keys.Length; i++)
        {
            var key = Keys[i];
            var given = request.Query[key];
            if (given.Count > 1)
            {
                error = $"{key} is given more than once";
                return null;
            }

            // Null means that the key was absent; a key given without a value becomes an empty
            // string.
            var value = given.Count == 0 ? null : given[0] ?? "";
            if (value is not null && value.Length > MaxValueLength)
            {
                error = $"{key} is longer than {MaxValueLength} characters";
                return null;
            }

            if (value is not null && !IsPrintable(value))
            {
                error = $"{key} holds a character that is not printable";
                return null;
            }

            values[i] = value;
        }

        // An empty unit is refused just like an absent one.
        if (string.IsNullOrEmpty(values[0]))
        {
            error = "unit is missing";
            return null;
        }

        if (values[1] is not (null or "" or "0" or "1"))
        {
            error = "npa must be 0, 1 or empty";
            return null;
        }

        error = "";
        return new AdRequestQuery(values[0]!, values[1], values[2], values[3], values[4], values[5]);
    }

    /// <summary>
    /// Refuses control characters, such as tabs and line breaks, and surrogates without their
    /// partner.
    /// </summary>
    private static bool IsPrintable(string value)
    {
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            if (char.IsControl(c))
            {
                return false;
            }

            // A proper pair is one character in two units, so both are passed over; otherwise the
            // second would be refused as a lone surrogate.
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return false;
            }
        }

        return true;
    }
}
