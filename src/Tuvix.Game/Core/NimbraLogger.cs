/*
 * Builds prefixed log lines and passes them to Debug as plain, warning or error entries. The
 * overloads without a tag forward to the tagged ones with a null tag; those test Debug.Enabled and
 * then let FormatMessage put the text together. PrintObjectProperties dumps an object through the
 * same path, one entry per property.
 */
using System.Reflection;
using Tuvix.Core;
using Tuvix.Engine.Core;

namespace Nimbra.Utils;

/// <summary>Tagged game-flow log lines, optionally coloured with rich-text mark-up.</summary>
public static class NimbraLogger
{
    public const string TAG = "NimbraLogger";

    public enum LogColor
    {
        Default = 0,
        Red = 1,
        Green = 2,
        Blue = 3,
        Yellow = 4,
        Cyan = 5,
        Magenta = 6,
        Orange = 7,
        Purple = 8,
    }

    /// <summary>
    /// Default and undefined values give an empty string, so FormatMessage tests for Default itself
    /// before writing a colour tag.
    /// </summary>
    public static string GetColorCode(LogColor color) => color switch
    {
        LogColor.Red => "#FF0000",
        LogColor.Green => "#00FF00",
        LogColor.Blue => "#0000FF",
        LogColor.Yellow => "#FFFF00",
        LogColor.Cyan => "#00FFFF",
        LogColor.Magenta => "#FF00FF",
        LogColor.Orange => "#FFA500",
        LogColor.Purple => "#800080",
        _ => "",
    };

    /// <summary>
    /// A null or empty tag drops its segment together with the separator. For example tag "Net",
    /// message "up" and Red give &lt;color=#FF0000&gt;NimbraLogger - Net - up&lt;/color&gt;.
    /// </summary>
    public static string FormatMessage(string? tag, string? message, LogColor color)
    {
        string text = string.IsNullOrEmpty(tag)
            ? TAG + " - " + message
            : TAG + " - " + tag + " - " + message;
        return color == LogColor.Default ? text : "<color=" + GetColorCode(color) + ">" + text + "</color>";
    }

    public static void Log(string? tag, string? message, LogColor color = LogColor.Default)
    {
        // Tested before formatting, so no string is built while logging is off.
        if (Debug.Enabled)
            Debug.Log(FormatMessage(tag, message, color));
    }

    public static void Log(string? message, LogColor color = LogColor.Default) => Log(null, message, color);

    public static void LogWarning(string? tag, string? message, LogColor color = LogColor.Default)
    {
        if (Debug.Enabled)
            Debug.LogWarning(FormatMessage(tag, message, color));
    }

    public static void LogWarning(string? message, LogColor color = LogColor.Default) => LogWarning(null, message, color);

    public static void LogError(string? tag, string? message, LogColor color = LogColor.Default)
    {
        if (Debug.Enabled)
            Debug.LogError(FormatMessage(tag, message, color));
    }

    public static void LogError(string? message, LogColor color = LogColor.Default) => LogError(null, message, color);

    /// <summary>Logs the message, then the object's type and every public instance property, one entry each.</summary>
    public static void PrintObjectProperties(string? message, object? obj, LogColor color = LogColor.Default)
    {
        // Log tests this too, but returning here also keeps the property getters from running
        // while logging is off.
        if (!Debug.Enabled)
            return;
        Log(message, color);
        if (obj == null)
        {
            Log("对象为null", color);
            return;
        }
        Type type = obj.GetType();
        Log("对象类型: " + type.Name, color);
        foreach (PropertyInfo property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            string line;
            try
            {
                // Reading a property runs its getter, side effects included. A getter or ToString
                // that throws, or an indexer, which cannot be read without arguments, lands in the
                // catch, and the loop goes on with the next property.
                line = property.Name + ": " + (property.GetValue(obj)?.ToString() ?? "null");
            }
            catch (Exception)
            {
                line = property.Name + ": (无法获取值)";
            }
            Log(line, color);
        }
    }
}
