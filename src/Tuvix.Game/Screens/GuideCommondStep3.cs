/*
 * Supplies GuideReleaseStep with cell (-1, 0, 1) and finishing colour ColorType.黄; on level 2 it
 * follows once Step2 is complete or already recorded.
 */
using Tuvix.Board;
using Tuvix.Config;

namespace Tuvix.Screens;

/// <summary>Level 2, second: tap the yellow group.</summary>
public sealed class GuideCommondStep3 : GuideReleaseStep
{
    public override GuideType GuideType => GuideType.Step3;
    public override SerializableVector3Int Cell => new(-1, 0, 1);
    public override int TextId => LanguageTextId.GuideStep3;
    public override string TrackId => "2_2";
    public override ColorType FinishColor => ColorType.黄;

    public override void Update(float deltaTime)
    {
    }
}
