/*
 * Checks the red dot tree, in which dot 2 is a child of dot 1 and dot 0 means no dot. Setting a
 * dot's flag updates IsActive and the badges at once, without a frame. Both tests call Init on the
 * shared RedDotManager instance before they create badges, and step the host once so that the
 * badges take up their dots.
 */
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Scene;
using Tuvix.UI;
using Xunit;

namespace Tuvix.Tests.UI;

public sealed class RedDotTests
{
    [Fact]
    public void A_parent_is_lit_by_its_child_and_its_badges_follow()
    {
        using var host = new HeadlessHost();
        var dots = RedDotManager.Instance;
        dots.Init();
        var parent = new GameObject("parentBadge").AddComponent<ARedDot>();
        parent.DotId = 1;
        var child = new GameObject("childBadge").AddComponent<ARedDot>();
        child.DotId = 2;
        var none = new GameObject("noBadge").AddComponent<ARedDot>();
        host.Step();
        Assert.False(parent.GameObject.ActiveSelf);
        Assert.False(child.GameObject.ActiveSelf);
        Assert.False(none.GameObject.ActiveSelf);

        dots.SetAcive(2, true);
        Assert.True(dots.IsActive(1));
        Assert.True(parent.GameObject.ActiveSelf);
        Assert.True(child.GameObject.ActiveSelf);

        // Gives dot 1 a flag of its own besides the one it inherits, so clearing dot 2 must not
        // put it out.
        dots.SetAcive(1, true);
        dots.SetAcive(2, false);
        Assert.True(parent.GameObject.ActiveSelf, "dot 1 is still lit by its own flag");
        Assert.False(child.GameObject.ActiveSelf);

        dots.SetAcive(1, false);
        Assert.False(parent.GameObject.ActiveSelf);
        Assert.False(dots.IsActive(0));
        // Dot 0 cannot be lit, so a badge without a dot stays hidden.
        dots.SetAcive(0, true);
        Assert.False(dots.IsActive(0));
    }

    [Fact]
    public void A_badge_moved_to_dot_zero_or_destroyed_leaves_its_dot()
    {
        using var host = new HeadlessHost();
        var dots = RedDotManager.Instance;
        dots.Init();
        var badge = new GameObject("badge").AddComponent<ARedDot>();
        badge.DotId = 2;
        host.Step();
        Assert.Single(dots.cpDic[2]);
        // Changing RedDotId on a running badge moves its registration in cpDic straight away.
        badge.RedDotId = 0;
        Assert.Empty(dots.cpDic[2]);
        Assert.False(badge.GameObject.ActiveSelf);
        badge.RedDotId = 2;
        Assert.Single(dots.cpDic[2]);
        GameObject.Destroy(badge.GameObject);
        // The badge leaves cpDic by the time this frame has run, after Destroy was requested.
        host.Step();
        Assert.Empty(dots.cpDic[2]);
    }
}
