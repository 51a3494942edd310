using System.Globalization;
using System.Text;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Scene;

namespace Tuvix.Core;

/// <summary>Small helpers shared by the scene code: child look-ups, pointer tests, parsing, probabilities.</summary>
public static partial class Utils
{
    public static GameObject? FindAndGetSceneObject(Transform root, string path) => root.Find(path)?.GameObject;

    public static GameObject? FindAndGetSceneObject(Component root, string path) => FindAndGetSceneObject(root.Transform, path);

    public static GameObject? FindAndGetSceneObject(GameObject root, string path) => FindAndGetSceneObject(root.Transform, path);

    /// <summary>The component of type T on the child at the path; logs an error when the child is missing.</summary>
    public static T? FindAndGetComponent<T>(Transform root, string path) where T : Component
    {
        Transform? child = root.Find(path);
        if (child == null)
        {
            LogManager.LogError(string.Format(CultureInfo.InvariantCulture, "在路径 {0} 找不到 {1} 组件", path, typeof(T)));
            return null;
        }
        return child.GameObject.GetComponent<T>();
    }

    public static T? FindAndGetComponent<T>(Component root, string path) where T : Component =>
        FindAndGetComponent<T>(root.Transform, path);

    public static T? FindAndGetComponent<T>(GameObject root, string path) where T : Component =>
        FindAndGetComponent<T>(root.Transform, path);

    /// <summary>The first T on the parent, the grandparent and so on up to the root.</summary>
    public static T? RecursionFindComponent<T>(Transform transform) where T : Component
    {
        for (Transform? t = transform.Parent; t != null; t = t.Parent)
        {
            T? found = t.GameObject.GetComponent<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    public static Transform? TryGetChild(Transform parent, int index) =>
        index >= 0 && index < parent.ChildCount ? parent.GetChild(index) : null;

    public static Transform[] GetTransformsInChildren(Transform parent)
    {
        var children = new Transform[parent.ChildCount];
        for (int i = 0; i < children.Length; i++)
            children[i] = parent.GetChild(i);
        return children;
    }

    public static void HideAllChildren(Transform transform, bool active)
    {
        for (int i = 0; i < transform.ChildCount; i++)
            transform.GetChild(i).GameObject.SetActive(active);
    }

    public static bool IsPointerOverUIObject() => Input.IsPointerOverUI;

    /// <summary>
    /// Interpolates between the value for a 16:9 screen (<paramref name="defaultValue"/>) and a 20:9
    /// screen (<paramref name="maxValue"/>) by the height-to-width ratio, extrapolating beyond.
    /// </summary>
    public static float GetTargetValByRatio(float defaultValue, float maxValue, bool useSafeArea = false)
    {
        float width = useSafeArea ? Screen.SafeArea.Width : Screen.Width;
        float height = useSafeArea ? Screen.SafeArea.Height : Screen.Height;
        float ratio = width > 0 ? height / width : 1.778f;
        return (maxValue - defaultValue) / 0.4439999f * (ratio - 1.778f) + defaultValue;
    }

    /// <summary>Parses a text like "[1,2,3]"; an empty text (or "[]") gives an empty array.</summary>
    public static int[] ReadInArray(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return [];
        string body = text.Replace("[", "").Replace("]", "");
        if (string.IsNullOrWhiteSpace(body))
            return [];
        string[] pieces = body.Split(',');
        var result = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            if (!int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out result[i]))
                throw new FormatException($"Not an integer list: \"{text}\" (item {i} is \"{pieces[i]}\").");
        }
        return result;
    }

    /// <summary>True with the given chance in percent (0 to 100).</summary>
    public static bool CheckProbability(int percentage)
    {
        if (percentage < 0 || percentage > 100)
        {
            LogManager.LogError("百分比必须在0到100之间");
            return false;
        }
        return Rng.Next(100) < percentage;
    }

    /// <summary>True with the given chance in percent, resolved to <paramref name="precision"/> decimals (0 to 7).</summary>
    public static bool CheckProbability(float probability, int precision)
    {
        if (float.IsNaN(probability) || probability < 0 || probability > 100)
        {
            LogManager.LogError(string.Format(CultureInfo.InvariantCulture, "概率值必须在0到100之间，当前值: {0}", probability));
            return false;
        }
        int scale = 1;
        for (int i = 0; i < Math.Clamp(precision, 0, 7); i++)
            scale *= 10;
        int threshold = (int)Math.Round((double)scale * probability, MidpointRounding.ToEven);
        return Rng.Next(scale * 100) < threshold;
    }

    /// <summary>A colour from six hexadecimal digits (red, green, blue), alpha 1. A leading '#' is allowed.</summary>
    public static Color HexToColor(string hex)
    {
        string digits = hex.StartsWith('#') ? hex[1..] : hex;
        if (digits.Length != 6 ||
            !byte.TryParse(digits.AsSpan(0, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out byte r) ||
            !byte.TryParse(digits.AsSpan(2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out byte g) ||
            !byte.TryParse(digits.AsSpan(4, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out byte b))
            throw new FormatException($"Not a six-digit hexadecimal colour: \"{hex}\".");
        return new Color(r / 255f, g / 255f, b / 255f, 1f);
    }

    /// <summary>Each character as an inline sprite tag, for digit sprites in rich text.</summary>
    public static string TextToSpriteText(string text)
    {
        var sb = new StringBuilder(text.Length * 10);
        foreach (char c in text)
            sb.Append("<sprite=").Append(c).Append('>');
        return sb.ToString();
    }
}
