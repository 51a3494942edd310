using System.Collections.Immutable;
using Tuvix.Board;
using Tuvix.Engine.Sounds;

namespace Tuvix.Core;

/// <summary>Sound names; a sound named N is the asset "Assets/Adr/Audio/" + N + ".ogg".</summary>
public static class AudioConfig
{
    public const string BGM = "BackgroundMusic";
    public const string 点击按钮 = "ButtonClick";
    public const string 点击可移动人 = "ClickStickmen";
    public const string 点击不可移动小人 = "NegativeFedback";
    public const string 小人上车 = "GetIn";
    public const string 车坐满音效 = "Finish";
    public const string 冰解冻 = "Ice";
    public const string 弹出复活弹窗 = "GameLose";
    public const string 游戏通关 = "GameWin";
    public const string 收集金币 = "CoinCollect";
    public const string 点击开关 = "Sound/Button";

    /// <summary>Every sound name, music first.</summary>
    public static readonly ImmutableArray<string> All = [BGM, 点击按钮, 点击可移动人, 点击不可移动小人, 小人上车, 车坐满音效, 冰解冻, 弹出复活弹窗, 游戏通关, 收集金币, 点击开关];

    /// <summary>A request to play a clip several times.</summary>
    public sealed class AudioData
    {
        public string path = string.Empty;
        public int loopCount = 1;
    }
}
