using System.Collections.Immutable;
using GameConfig;

namespace Tuvix.Config;

/// <summary>
/// Ids of the texts in the language table. Ranges: below 100 the texts named by the game rules,
/// 100-199 screen labels (ten per screen), 200-209 item texts, 210-219 special pieces.
/// </summary>
public static class LanguageTextId
{
    // booster purchase dialog
    public const int BoosterFree = 16;
    public const int RefreshName = 19;
    public const int RefreshInfo = 20;
    public const int UfoName = 21;
    public const int UfoInfo = 22;
    public const int ClearName = 23;
    public const int ClearInfo = 24;
    public const int ClearNothing = 25;

    // tips and tutorial
    public const int HoldingSlotBusy = 32;
    public const int GuideStep1 = 33;
    public const int GuideStep2 = 34;
    public const int GuideStep3 = 35;

    // 100-109 shared
    public const int NotEnoughCoins = 101;
    public const int Loading = 102;

    // 110-119 home ("Level {0}" takes the level number)
    public const int HomeLevel = 110;
    public const int HomePlay = 111;

    // 120-129 settings
    public const int SettingsTitle = 120;
    public const int SettingsMusic = 121;
    public const int SettingsSound = 122;
    public const int SettingsVibration = 123;
    public const int SettingsHome = 124;
    public const int SettingsRestart = 125;
    public const int SwitchOn = 126;
    public const int SwitchOff = 127;

    // 130-139 in-level screen; difficulty names are DifficultyNormal + grade - 1
    public const int GameLevel = 130;
    public const int DifficultyNormal = 131;
    public const int DifficultyHard = 132;
    public const int DifficultySuperHard = 133;
    public const int UfoHint = 134;

    // 140-149 purchase dialogs
    public const int SlotTitle = 140;
    public const int SlotInfo = 141;
    public const int BuyWithCoins = 142;

    // 150-159 revive
    public const int ReviveTitle = 150;
    public const int ReviveInfo = 151;
    public const int ReviveHoldToPeek = 152;
    public const int Revive = 153;
    public const int ReviveGiveUp = 154;

    // 160-169 level won
    public const int WinTitle = 160;
    public const int WinClaim = 161;
    public const int WinClaimDouble = 162;
    public const int WinNextPiece = 163;
    public const int WinAllPieces = 164;
    public const int WinReward = 165;
    public const int WinPieceUnlocked = 166;

    // 170-179 level lost
    public const int FailTitle = 170;
    public const int FailRetry = 171;
    public const int FailEncourage = 172;

    // 200-209 items without a dialog of their own
    public const int CoinName = 201;
    public const int CoinInfo = 202;

    // 210-219 special pieces (Game_SpecialManCfg.Name)
    public const int PieceWooden = 211;
    public const int PieceTunnel = 212;
    public const int PieceIce = 213;
    public const int PieceWenHao = 214;

    /// <summary>Every id above, for checks that the language table holds them all.</summary>
    public static readonly ImmutableArray<int> All =
    [
        BoosterFree, RefreshName, RefreshInfo, UfoName, UfoInfo, ClearName, ClearInfo, ClearNothing,
        HoldingSlotBusy, GuideStep1, GuideStep2, GuideStep3,
        NotEnoughCoins, Loading, HomeLevel, HomePlay,
        SettingsTitle, SettingsMusic, SettingsSound, SettingsVibration, SettingsHome, SettingsRestart, SwitchOn, SwitchOff,
        GameLevel, DifficultyNormal, DifficultyHard, DifficultySuperHard, UfoHint,
        SlotTitle, SlotInfo, BuyWithCoins,
        ReviveTitle, ReviveInfo, ReviveHoldToPeek, Revive, ReviveGiveUp,
        WinTitle, WinClaim, WinClaimDouble, WinNextPiece, WinAllPieces, WinReward, WinPieceUnlocked,
        FailTitle, FailRetry, FailEncourage,
        CoinName, CoinInfo, PieceWooden, PieceTunnel, PieceIce, PieceWenHao,
    ];
}
