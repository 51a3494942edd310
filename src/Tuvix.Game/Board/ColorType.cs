namespace Tuvix.Board;

/// <summary>Colour of a person, a bus or a tunnel queue entry.</summary>
public enum ColorType
{
    None = 0,
    红 = 1,
    橙 = 2,
    黄 = 3,
    绿 = 4,
    蓝 = 5,
    粉 = 6,
    紫 = 7,
    浅蓝 = 8,
}
