using System.Runtime.CompilerServices;

namespace Tuvix.Board;

public static class ExtendEnum
{
    /// <summary>The integer value of an enumeration value (all game enumerations are 32-bit).</summary>
    public static int ToInt<T>(this T value) where T : struct, Enum
    {
        if (Unsafe.SizeOf<T>() == sizeof(int))
            return Unsafe.As<T, int>(ref value);
        return Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture);
    }
}
