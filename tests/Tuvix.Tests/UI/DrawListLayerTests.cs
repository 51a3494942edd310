/*
 * Checks how a canvas's draw list is cut into one layer per child of the root, and when each
 * layer's signature changes. Every test starts a HeadlessHost, builds its tree with Ui and reads
 * the list only after a Step, because edits to the tree show in the list once a frame has run. The
 * signatures are compared across two such steps.
 */
using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.UI;
using Xunit;

namespace Tuvix.Tests.UI;

/// <summary>The canvas's draw list split into layers (one per child of the root) and their signatures.</summary>
public sealed class DrawListLayerTests
{
    /// <summary>
    /// Back becomes layer 0 and Front layer 1, the order in which they are created. Dot is a child
    /// of Front, so it belongs to Front's layer and gets none of its own.
    /// </summary>
    private static (Canvas Canvas, Image Back, Image Front, Image Dot) TwoLayers()
    {
        var canvas = Ui.CreateCanvas();
        var back = Ui.CreateNode("Back", canvas.RectTransform, new Vector2(200, 200)).Add<Image>();
        var front = Ui.CreateNode("Front", canvas.RectTransform, new Vector2(100, 100)).Add<Image>();
        var dot = Ui.CreateNode("Dot", front.RectTransform, new Vector2(20, 20)).Add<Image>();
        return (canvas, back, front, dot);
    }

    [Fact]
    public void Each_child_of_the_root_draws_a_layer_of_its_own_even_where_runs_could_join()
    {
        using var host = new HeadlessHost();
        var (canvas, back, front, _) = TwoLayers();
        host.Step();
        var list = canvas.DrawList;
        Assert.Equal(new object[] { back.RectTransform, front.RectTransform }, list.Layers.Select(l => l.Key));
        // The images share their state: the front's two join, the back's stays apart.
        Assert.Equal(1, list.Layers[0].CommandCount);
        Assert.Equal(1, list.Layers[1].CommandCount);
        // The layers must partition the commands: the counts add up to the whole list, and layer 1
        // starts right where layer 0 ends.
        Assert.Equal(list.Commands.Count, list.Layers.Sum(l => l.CommandCount));
        Assert.Equal(list.Layers[0].FirstCommand + list.Layers[0].CommandCount, list.Layers[1].FirstCommand);
        Assert.All(list.Layers, l => Assert.False(l.UsesStencil));
    }

    [Theory]
    [InlineData("front colour")]
    [InlineData("child of the front")]
    [InlineData("front moved")]
    public void A_change_moves_only_the_signature_of_its_own_layer(string change)
    {
        using var host = new HeadlessHost();
        var (canvas, _, front, dot) = TwoLayers();
        host.Step();
        // ToArray runs the query now. Left lazy, it would be evaluated after the change and would
        // compare the new signatures with themselves.
        var before = canvas.DrawList.Layers.Select(l => l.Signature).ToArray();
        var listBefore = canvas.DrawList.Signature;
        switch (change)
        {
            case "front colour": front.Color = Color.Red; break;
            case "child of the front": dot.Color = Color.Blue; break;
            default: front.RectTransform.AnchoredPosition = new Vector2(10, 0); break;
        }
        host.Step();
        var after = canvas.DrawList.Layers.Select(l => l.Signature).ToArray();
        Assert.Equal(before[0], after[0]);
        Assert.NotEqual(before[1], after[1]);
        Assert.NotEqual(listBefore, canvas.DrawList.Signature);
    }

    [Fact]
    public void A_rebuild_with_nothing_changed_keeps_every_signature_and_a_mask_marks_its_layer()
    {
        using var host = new HeadlessHost();
        var (canvas, back, _, _) = TwoLayers();
        back.RectTransform.Add<Mask>();
        Ui.CreateNode("Inside", back.RectTransform, new Vector2(50, 50)).Add<Image>();
        host.Step();
        var before = canvas.DrawList.Signature;
        // Nothing in the tree has changed since the last step, so MarkDirty is what asks for the
        // new build.
        canvas.MarkDirty();
        host.Step();
        Assert.Equal(before, canvas.DrawList.Signature);
        Assert.True(canvas.DrawList.Layers[0].UsesStencil);
        Assert.False(canvas.DrawList.Layers[1].UsesStencil);
    }
}
