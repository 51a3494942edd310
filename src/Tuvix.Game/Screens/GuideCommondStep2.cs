/*
 * Supplies GuideReleaseStep with cell (-1, 0, 5) and finishing colour ColorType.粉;
 * GuideLevelTrigger queues it ahead of Step3.
 */
using Tuvix.Board;
using Tuvix.Config;

namespace Tuvix.Screens;

/// <summary>Level 2, first: tap the pink group.</summary>
public sealed class GuideCommondStep2 : GuideReleaseStep
{
    public override GuideType GuideType => GuideType.Step2;
    public override SerializableVector3Int Cell => new(-1, 0, 5);
    public override int TextId => LanguageTextId.GuideStep2;
    public override string TrackId => "2_1";
    public override ColorType FinishColor => ColorType.粉;

    /// <summary>
    /// Nothing to poll: the release handler sets IsFinish, which GuideController reads on its
    /// timer.
    /// </summary>
    public override void Update(float deltaTime)
    {
    }
}
