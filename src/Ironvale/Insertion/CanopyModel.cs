using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Insertion;

/// <summary>A low-poly ram-air canopy: an arched row of striped cells with suspension lines down to the harness, merged into one mesh.</summary>
public static class CanopyModel
{
    private const int Cells = 9;
    private const float ArcRadius = 5.6f;
    private const float CellDegrees = 8.2f;
    private const float Chord = 2.7f;
    private const float Thickness = 0.42f;

    // Harness points relative to the object the canopy hangs over: the shoulders of a figure whose hips are at 0.
    private static readonly Vector3 LeftRiser = new(-0.2f, 0.55f, 0.02f);
    private static readonly Vector3 RightRiser = new(0.2f, 0.55f, 0.02f);
    private static readonly Color LineColour = new(0.16f, 0.16f, 0.15f);

    /// <summary>Two-tone colour schemes, one per character, then the enemies' own.</summary>
    public static readonly (Color Main, Color Trim)[] Schemes =
    {
        (Palette.OliveDrab, Palette.Khaki),
        (Palette.Sand, Palette.Earth),
        (Palette.ConcreteGrey, Palette.SignalOrange),
        (Palette.Rust, Palette.Sand),
    };

    /// <summary>The enemies' canopies: dark red and grey, easy to tell from the player's side.</summary>
    public static readonly (Color Main, Color Trim) EnemyScheme = (new Color(0.45f, 0.10f, 0.09f), Palette.DarkGrey);

    private static Mesh? _lines;

    /// <summary>A canopy object under <paramref name="parent"/>, hidden; its cells arch above the parent's origin.</summary>
    public static SceneObject Build(Transform parent, (Color Main, Color Trim) scheme, string name = "Canopy")
    {
        var canopy = new SceneObject(name, parent);
        canopy.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = CanopyMesh(scheme.Main, scheme.Trim);
            // The underside faces away from the sun; light showing through the fabric keeps it from going black.
            r.Material = new Material("Canopy", Color.White) { DoubleSided = true, Emission = new Color(0.22f, 0.22f, 0.2f) };
        });
        canopy.SetActive(false);
        return canopy;
    }

    private static Mesh CanopyMesh(Color main, Color trim)
    {
        var b = new MeshBuilder();
        // The arc's centre sits a little above the shoulders, so the outer cells curl down like a filled wing.
        var arcCentre = new Vector3(0f, 1.2f, 0.35f);
        var cell = Primitives.Box(new Vector3(ArcRadius * CellDegrees * MathUtil.Deg2Rad * 1.04f, Thickness, Chord), "Cell");
        for (int i = 0; i < Cells; i++)
        {
            float angle = (i - (Cells - 1) * 0.5f) * CellDegrees * MathUtil.Deg2Rad;
            var centre = arcCentre + new Vector3(MathF.Sin(angle), MathF.Cos(angle), 0f) * ArcRadius;
            var tilt = MathUtil.AngleAxis(-angle * MathUtil.Rad2Deg, Vector3.UnitZ);
            b.Add(cell, centre, tilt, Vector3.One, i % 2 == 0 ? main : trim);

            // Lines from the cell's underside, front and back, to the riser on its side.
            var riser = i < Cells / 2 ? LeftRiser : i > Cells / 2 ? RightRiser : (LeftRiser + RightRiser) * 0.5f;
            var under = centre - Vector3.Transform(MathUtil.WorldUp, tilt) * (Thickness * 0.5f);
            Line(b, under + new Vector3(0f, 0f, Chord * 0.4f), riser);
            Line(b, under - new Vector3(0f, 0f, Chord * 0.35f), riser);
        }
        return b.Build("Canopy");
    }

    private static void Line(MeshBuilder b, Vector3 from, Vector3 to)
    {
        var d = to - from;
        float length = d.Length();
        if (length < 1e-3f) return;
        _lines ??= Primitives.Box(new Vector3(1f), "Line");
        b.Add(_lines, (from + to) * 0.5f, MathUtil.LookRotation(d), new Vector3(0.02f, 0.02f, length), LineColour);
    }
}
