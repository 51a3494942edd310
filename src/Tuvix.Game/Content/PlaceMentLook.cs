/*
 * Rebuilds the visible model of a board placement out of primitive shapes each time Fit is called.
 * Fit finds or creates the ObjShow node, empties it, moves it to the middle of the footprint and
 * hands it to one builder picked by IsEditor and Kind, so both fields must be set before the call.
 * The builders place their parts relative to that middle, with the footprint reaching w/2 and d/2
 * to either side. Counter labels and effects outside ObjShow survive a refit and are only moved.
 */
using System.Globalization;
using System.Numerics;
using Tuvix.Board;
using Tuvix.Engine.Core;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Scene;

namespace Tuvix.Content;

/// <summary>Builds a placement's model under "ObjShow" to fit its record: crates, ice stages, cover plate or tunnel mouth.</summary>
public sealed class PlaceMentLook : Behaviour, IPlaceMentLook
{
    public static readonly Color Wood = Prims.Hex("#B7772F");
    public static readonly Color WoodDark = Prims.Hex("#7A4A1C");
    /// <summary>
    /// The only colours here with an alpha below 1: ice bodies use this one, and the cracks on
    /// stage 1 use the denser IceDeep.
    /// </summary>
    public static readonly Color Ice = new(0.72f, 0.92f, 1f, 0.62f);
    public static readonly Color IceDeep = new(0.45f, 0.78f, 0.95f, 0.75f);
    public static readonly Color Stone = Prims.Hex("#7D8594");
    public static readonly Color StoneDark = Prims.Hex("#4A505C");
    public static readonly Color Hole = Prims.Hex("#1E2229");
    public static readonly Color Cover = Prims.Hex("#5B4B8A");

    /// <summary>
    /// Read by Fit to choose the builder, and by BuildEditor for colour and letter.
    /// </summary>
    public PlaceMentType Kind;
    /// <summary>
    /// When true, Fit draws the labelled editor block for whatever Kind is set and skips the game
    /// model.
    /// </summary>
    public bool IsEditor;

    /// <summary>
    /// Sizes below 1 count as 1, so an empty record still gets a one-cell model. The root's origin
    /// is a corner of the footprint: a size of 3 by 1 puts the centre at (1.5, 0, 0.5).
    /// </summary>
    public void Fit(PlaceMentData data)
    {
        var show = Transform.Find("ObjShow") ?? Prims.Node("ObjShow", Transform).Transform;
        // Loops over a copy, because destroying a child changes the collection being walked.
        // Clearing first lets Fit be called again without stacking models.
        foreach (var child in show.Children.ToArray()) GameObject.DestroyImmediate(child.GameObject);
        float w = Math.Max(data.Size.x, 1), d = Math.Max(data.Size.y, 1);
        var centre = new Vector3(w / 2f, 0f, d / 2f);
        show.LocalPosition = centre;
        var counter = Transform.FindDeep("CounterText");
        if (IsEditor)
        {
            BuildEditor(show, data, w, d);
            if (counter != null) counter.LocalPosition = centre + new Vector3(0f, 1.0f, 0f);
            return;
        }
        // A kind without a case leaves ObjShow empty.
        switch (Kind)
        {
            case PlaceMentType.Wooden:
                BuildCrates(show, w, d);
                break;
            case PlaceMentType.Ice:
                BuildIce(show, w, d);
                // The label is not a child of ObjShow, so the centre has to be added here. A
                // height of 1.75 clears the full block, whose top is at 1.3.
                if (counter != null) counter.LocalPosition = centre + new Vector3(0f, 1.75f, 0f);
                var fx = Transform.FindDeep("IceEffect");
                if (fx != null) fx.LocalPosition = centre + new Vector3(0f, 0.6f, 0f);
                break;
            case PlaceMentType.WenHao:
                Prims.Box("Plate", show, new Vector3(0f, 0.01f, 0f), new Vector3(w - 0.08f, 0.04f, d - 0.08f), Cover);
                break;
            case PlaceMentType.Tunnel:
                BuildTunnel(show, w, d);
                // The lintel and the roof both top out at 1.75, so the number floats just above
                // them.
                if (counter != null) counter.LocalPosition = centre + new Vector3(0f, 2.0f, 0f);
                break;
        }
    }

    /// <summary>
    /// Lays one crate per cell instead of stretching a single one; w and d hold whole numbers, so
    /// the casts lose nothing.
    /// </summary>
    private static void BuildCrates(Transform show, float w, float d)
    {
        for (int i = 0; i < (int)w; i++)
        {
            for (int j = 0; j < (int)d; j++)
            {
                // Shifts the cell middle to coordinates around the footprint centre: with w = 3
                // the crates stand at x = -1, 0 and 1.
                var c = Prims.Node("Crate", show, new Vector3(i + 0.5f - w / 2f, 0f, j + 0.5f - d / 2f)).Transform;
                Prims.Box("Body", c, new Vector3(0f, 0.42f, 0f), new Vector3(0.9f, 0.84f, 0.9f), Wood);
                // Frame: four top edges and a diagonal brace on the top face.
                Prims.Box("EdgeN", c, new Vector3(0f, 0.85f, 0.4f), new Vector3(0.94f, 0.06f, 0.12f), WoodDark);
                Prims.Box("EdgeS", c, new Vector3(0f, 0.85f, -0.4f), new Vector3(0.94f, 0.06f, 0.12f), WoodDark);
                Prims.Box("EdgeE", c, new Vector3(0.4f, 0.85f, 0f), new Vector3(0.12f, 0.06f, 0.94f), WoodDark);
                Prims.Box("EdgeW", c, new Vector3(-0.4f, 0.85f, 0f), new Vector3(0.12f, 0.06f, 0.94f), WoodDark);
                // Its top lies at 0.885, a hair above the edges at 0.88, so the two faces do not
                // coincide where they cross. Turned by 45 degrees, the 1.1 length still ends
                // inside the 0.94 frame.
                var brace = Prims.Box("Brace", c, new Vector3(0f, 0.86f, 0f), new Vector3(1.1f, 0.05f, 0.12f), WoodDark);
                brace.Transform.LocalEulerAngles = new Vector3(0f, 45f, 0f);
            }
        }
    }

    /// <summary>
    /// Builds all three melting stages at once and leaves only Stage0 active, so every refit
    /// returns the ice to its full block.
    /// </summary>
    private static void BuildIce(Transform show, float w, float d)
    {
        var stages = Prims.Node("Icesss", show).Transform;
        // Stage 0: a full block; 1: lower and cracked; 2: a few broken lumps.
        var s0 = Prims.Node("Stage0", stages).Transform;
        // A box is placed by its middle, so y is half the height to rest it on the floor: 0.65 for
        // 1.3.
        Prims.Box("Block", s0, new Vector3(0f, 0.65f, 0f), new Vector3(w - 0.04f, 1.3f, d - 0.04f), Ice);
        Prims.Box("Shine", s0, new Vector3(-w * 0.25f, 1.31f, d * 0.2f), new Vector3(w * 0.3f, 0.02f, 0.1f), new Color(1f, 1f, 1f, 0.9f));

        var s1 = Prims.Node("Stage1", stages).Transform;
        Prims.Box("Block", s1, new Vector3(0f, 0.45f, 0f), new Vector3(w - 0.1f, 0.9f, d - 0.1f), Ice);
        // Centred at 0.91 and 0.02 thick, the crack lies directly on the block's top at 0.9.
        var crackA = Prims.Box("Crack", s1, new Vector3(0f, 0.91f, 0f), new Vector3(w * 0.8f, 0.02f, 0.05f), IceDeep);
        crackA.Transform.LocalEulerAngles = new Vector3(0f, 35f, 0f);
        var crackB = Prims.Box("Crack", s1, new Vector3(w * 0.1f, 0.91f, -d * 0.1f), new Vector3(w * 0.5f, 0.02f, 0.05f), IceDeep);
        crackB.Transform.LocalEulerAngles = new Vector3(0f, -50f, 0f);

        var s2 = Prims.Node("Stage2", stages).Transform;
        for (int i = 0; i < 4; i++)
        {
            // The remainder picks the x side and the integer division the z side, one lump per
            // quarter. For a 2 by 2 footprint, i = 0 to 3 gives (-0.45, -0.45), (0.45, -0.45),
            // (-0.45, 0.45) and (0.45, 0.45).
            float x = (i % 2 - 0.5f) * w * 0.45f, z = (i / 2 - 0.5f) * d * 0.45f;
            var lump = Prims.Box("Lump", s2, new Vector3(x, 0.22f, z), new Vector3(w * 0.36f, 0.44f - 0.06f * i, d * 0.36f), Ice);
            lump.Transform.LocalEulerAngles = new Vector3(0f, 12f * i, 0f);
        }
        s1.GameObject.SetActive(false);
        s2.GameObject.SetActive(false);
    }

    /// <summary>The mouth opens toward −z at yaw 0: back wall at +z, side walls, a half roof and a lintel.</summary>
    private static void BuildTunnel(Transform show, float w, float d)
    {
        // Walls are offset by half their 0.3 thickness beyond these half sizes, so they stand
        // outside the footprint and leave its cells free. With w = 2 the left wall spans x from
        // -1.3 to -1.
        float hw = w / 2f, hd = d / 2f;
        Prims.Box("Floor", show, new Vector3(0f, 0.01f, 0f), new Vector3(w, 0.03f, d), Hole);
        Prims.Box("Back", show, new Vector3(0f, 0.8f, hd + 0.15f), new Vector3(w + 0.6f, 1.6f, 0.3f), Stone);
        Prims.Box("WallL", show, new Vector3(-hw - 0.15f, 0.8f, 0f), new Vector3(0.3f, 1.6f, d + 0.3f), Stone);
        Prims.Box("WallR", show, new Vector3(hw + 0.15f, 0.8f, 0f), new Vector3(0.3f, 1.6f, d + 0.3f), Stone);
        // Covers only the rear: with d = 2 it spans z from -0.25 to 1.15, leaving the front open
        // to view from above.
        Prims.Box("Roof", show, new Vector3(0f, 1.65f, hd * 0.45f), new Vector3(w + 0.6f, 0.2f, d * 0.55f + 0.3f), StoneDark);
        Prims.Box("Lintel", show, new Vector3(0f, 1.6f, -hd - 0.05f), new Vector3(w + 0.6f, 0.3f, 0.3f), StoneDark);
        // An arrow on the floor ahead of the mouth shows where the groups come out.
        var arrow = Prims.Shape("Arrow", show, PrimitiveType.Cone, new Vector3(0f, 0.06f, -hd - 0.55f), new Vector3(0.5f, 0.35f, 0.5f), Prims.Hex("#F5C542"));
        // Tips the cone's upright axis over to −z, away from the mouth.
        arrow.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
    }

    /// <summary>
    /// Draws a half-height block with a letter for the kind; the fallback arm serves the tunnel and
    /// adds its direction.
    /// </summary>
    private void BuildEditor(Transform show, PlaceMentData data, float w, float d)
    {
        var (color, letter) = Kind switch
        {
            PlaceMentType.Wooden => (Wood, "W"),
            PlaceMentType.Ice => (Ice, "ICE"),
            PlaceMentType.WenHao => (Cover.WithAlpha(0.7f), "?"),
            _ => (Stone, "T " + data.Direction.ToString()),
        };
        Prims.Box("Box", show, new Vector3(0f, 0.25f, 0f), new Vector3(w - 0.06f, 0.5f, d - 0.06f), color);
        var label = Prims.Label("Kind", show, new Vector3(0f, 0.7f, 0f), letter, 0.45f, Color.White, Prims.Hex("#1B1E24"));
        // Ice shows its count instead of the bare letters, for example "ICE 8".
        if (Kind == PlaceMentType.Ice) label.Text = "ICE " + data.LessNumber.ToString(CultureInfo.InvariantCulture);
    }
}
