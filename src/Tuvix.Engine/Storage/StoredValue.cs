/*
 * Pairs a value's culture-invariant text with its kind, so a typed getter succeeds just when the
 * kind matches and the text parses.
 */
using System.Globalization;

namespace Tuvix.Engine.Storage;

/// <summary>One typed value of a key-value store.</summary>
public readonly record struct StoredValue(KeyValueKind Kind, string Text)
{
    public static StoredValue Of(string value) => new(KeyValueKind.String, value);
    public static StoredValue Of(int value) => new(KeyValueKind.Int, value.ToString(CultureInfo.InvariantCulture));
    /// <summary>
    /// "R" writes text that parses back to the same float.
    /// </summary>
    public static StoredValue Of(float value) => new(KeyValueKind.Float, value.ToString("R", CultureInfo.InvariantCulture));

    public bool TryGetInt(out int value)
    {
        // Set first because a kind mismatch skips TryParse, which would leave the out parameter
        // unassigned.
        value = 0;
        return Kind == KeyValueKind.Int && int.TryParse(Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    public bool TryGetFloat(out float value)
    {
        value = 0;
        return Kind == KeyValueKind.Float && float.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }
}
