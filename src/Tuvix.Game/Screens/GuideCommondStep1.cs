/*
 * Supplies GuideReleaseStep with its data: the finger points at cell (2, 0, 2), and a release led
 * by a ColorType.绿 person finishes the step.
 */
using Tuvix.Board;
using Tuvix.Config;

namespace Tuvix.Screens;

/// <summary>Level 1: tap the green group.</summary>
public sealed class GuideCommondStep1 : GuideReleaseStep
{
    public override GuideType GuideType => GuideType.Step1;
    public override SerializableVector3Int Cell => new(2, 0, 2);
    public override int TextId => LanguageTextId.GuideStep1;
    public override string TrackId => "1";
    public override ColorType FinishColor => ColorType.绿;
}
