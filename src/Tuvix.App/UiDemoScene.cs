/*
 * Builds a sample screen for the UI toolkit in one pass: a camera, then a canvas with a title, a
 * panel of controls, two stencil masks and a scrolling grid. StartScene registers Build under
 * Name, and nothing here runs per frame; what happens later comes from the components and the
 * click handler. Sprites are looked up as "round" and "circle", either in the default atlas or in
 * the one MakeAtlas paints pixel by pixel. Node positions are fixed numbers, and some depend on
 * each other, such as the hole that has to sit over the radial fill.
 */
using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Engine.UI;

namespace Tuvix.App;

/// <summary>
/// A canvas of sample controls over an empty scene (--ui-demo), with a grid of filler cells that
/// brings the tree to about 500 nodes, for looking at the toolkit's drawing and timing its frame.
/// TUVIX_UI_DEMO_EMPTY=1 builds the same scene without the canvas (the figure to compare with).
/// </summary>
public static class UiDemoScene
{
    public const string Name = "UiDemo";

    /// <summary>
    /// Adds to the scene being built and returns nothing; components stay reachable through their
    /// nodes. The click counter is a local captured by the button's handler, so each call starts
    /// again from zero.
    /// </summary>
    public static void Build()
    {
        var camGo = new GameObject("Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.BackgroundColor = Color.FromBytes(0x7C, 0xBD, 0x69);
        // Checked after the camera is made, so the run without a canvas still clears to the same
        // background and differs only in the UI. Only the exact value "1" counts.
        if (Environment.GetEnvironmentVariable("TUVIX_UI_DEMO_EMPTY") == "1") return;
        // Whichever atlas is used has to answer to the names "round" and "circle", so a new sprite
        // name used below must also be added to MakeAtlas.
        var atlas = SpriteAtlas.Default ?? MakeAtlas();
        var canvas = Ui.CreateCanvas("UIRoot");
        var root = canvas.RectTransform;

        var title = Ui.CreateNode("Title", root, new Vector2(680, 90), new Vector2(0, 560)).Add<Text>();
        title.Value = "Tuvix UI 工具包 · 控件";
        title.FontSize = 56;
        title.Alignment = TextAnchor.MiddleCenter;
        title.Color = Color.White;
        title.SetOutlinePixels(Color.FromBytes(0x1E, 0x5F, 0xA8), 4);

        var panel = Ui.CreateNode("Panel", root, new Vector2(600, 420), new Vector2(0, 260));
        var pimg = panel.Add<Image>();
        pimg.Sprite = atlas.Get("round");
        pimg.Type = ImageType.Sliced;

        var btn = Ui.CreateNode("Play", panel, new Vector2(320, 110), new Vector2(0, 90));
        var bimg = btn.Add<Image>();
        bimg.Sprite = atlas.Get("round");
        bimg.Type = ImageType.Sliced;
        bimg.Color = Color.FromBytes(0x6C, 0xCB, 0x4F);
        var button = btn.Add<Button>();
        var label = Ui.CreateStretched("Label", btn).Add<Text>();
        label.Value = "开始 Play";
        label.FontSize = 44;
        label.Alignment = TextAnchor.MiddleCenter;
        label.SetOutlinePixels(Color.FromBytes(0x2E, 0x7D, 0x32), 3);
        int clicks = 0;
        // The counter goes up before it is formatted, so the first click shows 1 and replaces the
        // starting label.
        button.OnClick.AddListener(() => label.Value = $"点击 {++clicks}");

        var fill = Ui.CreateNode("Radial", panel, new Vector2(120, 120), new Vector2(-180, -90));
        var fimg = fill.Add<Image>();
        fimg.Sprite = atlas.Get("circle");
        fimg.Type = ImageType.Filled;
        fimg.FillAmount = 0.7f;
        fimg.Color = Color.FromBytes(0xFF, 0xD2, 0x3F);

        var bar = Ui.CreateNode("Bar", panel, new Vector2(300, 40), new Vector2(60, -90));
        bar.Add<Image>().Color = Color.FromBytes(0xF3, 0xF6, 0xFB);
        var barFill = Ui.CreateStretched("Fill", bar).Add<Image>();
        barFill.Type = ImageType.Filled;
        barFill.FillMethod = FillMethod.Horizontal;
        // Of the bar's 300 units, 0.55 fills 165.
        barFill.FillAmount = 0.55f;
        barFill.Color = Color.FromBytes(0x4F, 0xA3, 0xF7);

        var toggleRt = Ui.CreateNode("Toggle", panel, new Vector2(64, 64), new Vector2(-180, -170));
        toggleRt.Add<Image>().Color = Color.FromBytes(0x7A, 0x85, 0x96);
        var toggle = toggleRt.Add<Toggle>();
        var check = Ui.CreateNode("Check", toggleRt, new Vector2(40, 40)).Add<Image>();
        check.Color = Color.FromBytes(0x5D, 0xBB, 0x4C);
        // The check image is linked before IsOn is set, so the toggle already has its graphic when
        // the state changes.
        toggle.Graphic = check;
        toggle.IsOn = true;

        var fieldRt = Ui.CreateNode("Field", panel, new Vector2(360, 64), new Vector2(60, -170));
        fieldRt.Add<Image>().Color = Color.White;
        var field = fieldRt.Add<InputField>();
        var ftext = Ui.CreateStretched("Text", fieldRt).Add<Text>();
        ftext.FontSize = 32;
        ftext.Alignment = TextAnchor.MiddleLeft;
        ftext.Color = Color.FromBytes(0x34, 0x40, 0x4F);
        // The text component is assigned before Text, so the field has somewhere to show the value
        // when it arrives.
        field.TextComponent = ftext;
        field.Text = "输入 text";

        // A stencil mask in the shape of the circle sprite, with a striped picture inside it.
        var maskRt = Ui.CreateNode("CircleMask", panel, new Vector2(100, 100), new Vector2(230, -110));
        var maskImg = maskRt.Add<Image>();
        maskImg.Sprite = atlas.Get("circle");
        // The circle only shapes what its children may cover and is not drawn itself.
        maskRt.Add<Mask>().ShowMaskGraphic = false;
        for (int i = 0; i < 5; i++)
        {
            // Centres run from -48 to 48 in steps of 24, the stripe width, so the five stripes
            // touch and span -60 to 60. That is wider than the 100-unit mask, and 160 is taller,
            // so the circle's edge does the cutting.
            var stripe = Ui.CreateNode("Stripe" + i, maskRt, new Vector2(24, 160), new Vector2(-48 + i * 24, 0)).Add<Image>();
            stripe.Color = i % 2 == 0 ? Color.FromBytes(0xE5, 0x48, 0x4D) : Color.FromBytes(0xFF, 0x9A, 0x2E);
            stripe.RaycastTarget = false;
        }

        // A dimmed band with a round hole punched through it over the radial fill.
        var holeMask = Ui.CreateNode("HoleMask", root, new Vector2(150, 150), new Vector2(-180, 170));
        var holeShape = holeMask.Add<Image>();
        // The hole's place is worked out by hand: the panel is at (0, 260) and the radial fill at
        // (-180, -90) inside it, which gives (-180, 170) under the root. Moving either one means
        // moving this node too. At 150 units against 120, the hole leaves a margin round the fill.
        holeShape.Sprite = atlas.Get("circle");
        holeShape.RaycastTarget = false;
        holeMask.Add<Mask>().ShowMaskGraphic = false;
        var dim = Ui.CreateNode("Dim", holeMask, new Vector2(720, 160)).Add<Image>();
        dim.Color = new Color(0, 0, 0, 0.5f);
        dim.OutsideMask = true;
        // The band spans y 90 to 250 under the root and so reaches over the upper half of the
        // toggle and the input field, both centred at y 90. It must not catch the pointer meant
        // for them.
        dim.RaycastTarget = false;

        // A scroll view whose content is a grid of filler cells (about 480 nodes).
        var view = Ui.CreateNode("Scroll", root, new Vector2(640, 600), new Vector2(0, -300));
        view.Add<Image>().Color = new Color(1, 1, 1, 0.35f);
        view.Add<RectMask>();
        var scroll = view.Add<ScrollRect>();
        var content = Ui.CreateNode("Content", view, new Vector2(640, 600));
        // Both anchors lie on the view's top edge and the pivot is at the content's top, so the
        // content takes the view's width and grows downwards from there. The zero width in
        // SizeDelta means no difference from the view.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 600);
        var grid = content.Add<GridLayoutGroup>();
        // Six columns fit exactly: 6 x 96 plus 5 x 8 is 616, which is 640 less the padding of 12
        // on each side. The 240 cells then make 40 rows, 2576 units high with spacing and padding,
        // so there is plenty to scroll.
        grid.CellSize = new Vector2(96, 56);
        grid.Spacing = new Vector2(8, 8);
        grid.Padding = new LayoutPadding(12, 12, 12, 12);
        var fitter = content.Add<ContentSizeFitter>();
        // Replaces the starting height of 600 with the height the grid asks for; without it the
        // content would be no taller than the view.
        fitter.VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        scroll.Horizontal = false;
        for (int i = 0; i < 240; i++)
        {
            var cell = Ui.CreateNode("Cell" + i, content);
            var ci = cell.Add<Image>();
            ci.Sprite = atlas.Get("round");
            ci.Type = ImageType.Sliced;
            ci.BorderScale = 0.5f;
            // Three colours over six columns repeat evenly, so cells 0 and 6 match and the colours
            // form vertical stripes.
            ci.Color = (i % 3) switch { 0 => Color.FromBytes(0x5A, 0xB0, 0xF5), 1 => Color.FromBytes(0xFF, 0xB4, 0x3A), _ => Color.FromBytes(0xF2, 0x66, 0x5C) };
            var t = Ui.CreateStretched("N", cell).Add<Text>();
            t.Value = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            t.FontSize = 28;
            t.Alignment = TextAnchor.MiddleCenter;
        }
    }

    /// <summary>A tiny atlas made here when the game's atlas is not there: a rounded square and a circle.</summary>
    private static SpriteAtlas MakeAtlas()
    {
        // Two 64 x 64 tiles side by side; the sprite rectangles at the end rely on this split at x
        // = 64.
        const int W = 128, H = 64;
        var px = new byte[W * H * 4];
        for (int y = 0; y < H; y++)
        {
            for (int x = 0; x < W; x++)
            {
                float a;
                if (x < 64)
                {
                    // Rounded square, radius 20.
                    float cx = Math.Clamp(x + 0.5f, 20, 44), cy = Math.Clamp(y + 0.5f, 20, 44);
                    // Distance from the texel's centre to the nearest point of the inner square
                    // 20..44. Along a straight edge, x = 0 gives 19.5 and full alpha; in the
                    // corner, (0, 0) gives about 27.6 and none.
                    var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                    a = Math.Clamp(20.5f - d, 0, 1);
                }
                else
                {
                    var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(96, 32));
                    // Alpha falls from 1 to 0 between 29.5 and 30.5 from the centre, which softens
                    // the edge and leaves the tile's two outermost columns transparent.
                    a = Math.Clamp(30.5f - d, 0, 1);
                }
                var i = (y * W + x) * 4;
                // Colour stays white and the shape lives in alpha alone, so an image's Color can
                // tint it.
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255);
            }
        }
        var tex = UiTexture.FromRgba("demo atlas", W, H, px);
        // The 24-texel borders enclose the corners of radius 20, so slicing stretches only
        // straight edges and the middle. The circle has no borders.
        return SpriteAtlas.FromSprites(tex, new[]
        {
            ("round", 0, 0, 64, 64, new Vector4(24, 24, 24, 24)),
            ("circle", 64, 0, 64, 64, Vector4.Zero),
        });
    }
}
