using Tuvix.Engine;

namespace Tuvix;

/// <summary>Coloured lines of the editor's reports, in the rich-text mark-up of the in-game log viewer.</summary>
internal static class EditorLog
{
    public const string Red = "#FF0000";
    public const string Green = "#00FF00";
    public const string Blue = "#0000FF";

    public static void Info(string color, string message) => Debug.Log("<color=" + color + ">" + message + "</color>");
}
