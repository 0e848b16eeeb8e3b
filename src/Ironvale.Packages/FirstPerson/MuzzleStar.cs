using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Packages.FirstPerson;

/// <summary>
/// The flash of a shot at a muzzle: a short-lived star of light facing down the barrel with a cone of flame along it,
/// turned and sized a little differently each shot, beside the muzzle's burst of particles.
/// </summary>
/// <remarks>
/// Sits on the object of the muzzle's flash emitter (its +Z the barrel). <see cref="Fire"/> plays both; an object
/// switched on for a shot (the game's own soldiers do that) shows its star as it comes on. One shared mesh and
/// material: a flash builds and allocates nothing.
/// </remarks>
public sealed class MuzzleStar : Component
{
    /// <summary>Seconds the star stays lit after a shot.</summary>
    public const float ShowTime = 0.05f;

    private static readonly Lazy<Mesh> StarMesh = new(BuildStar);
    private static readonly Lazy<Material> StarMaterial = new(() => new Material("Muzzle Star", Color.White)
    {
        Unlit = true,
        DoubleSided = true,
        ReceiveFog = false,
    });

    /// <summary>Radius of the star in metres (its cone is a little over twice as long).</summary>
    public float size = 0.06f;

    /// <summary>Lights the star whenever its object is switched on (a flash object shown for each shot).</summary>
    public bool showOnEnable;

    private MeshRenderer? _star;
    private double _hideAt;

    /// <summary>True while the star is lit.</summary>
    public bool IsLit => _star is { Visible: true };

    /// <summary>
    /// Adds the star (hidden until a shot) to the muzzle flash object <paramref name="flash"/>; with
    /// <paramref name="showOnEnable"/> it lights whenever the object is switched on.
    /// </summary>
    public static MuzzleStar AddStar(SceneObject flash, float size = 0.06f, bool showOnEnable = false)
    {
        var existing = flash.GetComponent<MuzzleStar>();
        if (existing != null) return existing;
        // Made now, with the muzzle, so the first shot builds nothing.
        var obj = new SceneObject("StarPart", flash.Transform) { Layer = flash.Layer };
        obj.Transform.LocalScale = new Vector3(size);
        var renderer = obj.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = StarMesh.Value;
            m.Material = StarMaterial.Value;
            m.CastShadows = false;
            m.ReceiveShadows = false;
            m.Visible = false;
        });
        return flash.AddComponent<MuzzleStar>(s =>
        {
            s.size = size;
            s.showOnEnable = showOnEnable;
            s._star = renderer;
        });
    }

    /// <summary>Shows a shot's flash: the emitter's burst and, when it carries one, its star.</summary>
    public static void Fire(ParticleEmitter? flash)
    {
        if (flash == null || !flash.IsAlive) return;
        flash.Play();
        flash.SceneObject.GetComponent<MuzzleStar>()?.Show();
    }

    protected override void OnEnabled()
    {
        if (showOnEnable) Show();
    }

    protected override void OnDisabled()
    {
        if (_star != null) _star.Visible = false;
    }

    /// <summary>Lights the star for <see cref="ShowTime"/>, at a fresh turn and size.</summary>
    public void Show()
    {
        if (_star == null) return;
        _star.Visible = true;
        float s = size * GameRandom.Range(0.8f, 1.25f);
        _star.Transform.LocalScale = new Vector3(s, s, s * GameRandom.Range(0.8f, 1.3f));
        _star.Transform.LocalRotation = MathUtil.AngleAxis(GameRandom.Range(0f, 360f), Vector3.UnitZ);
        _hideAt = Runtime.Time.ScaledTotal + ShowTime;
    }

    protected override void OnLateFrame()
    {
        if (_star != null && _star.Visible && Runtime.Time.ScaledTotal >= _hideAt) _star.Visible = false;
    }

    // A unit star: six points in the muzzle's plane, hot white in the middle, and three crossed blades of flame
    // reaching 2.2 units down the barrel.
    private static Mesh BuildStar()
    {
        var positions = new List<Vector3>();
        var colors = new List<Color>();
        var indices = new List<int>();
        var hot = new Color(1f, 0.93f, 0.62f);
        var tip = new Color(1f, 0.5f, 0.08f);
        int Vertex(Vector3 p, Color c)
        {
            positions.Add(p);
            colors.Add(c);
            return positions.Count - 1;
        }
        const int points = 6;
        int centre = Vertex(Vector3.Zero, hot);
        for (int i = 0; i < points; i++)
        {
            float a0 = i * MathF.Tau / points, a1 = a0 + MathF.PI / points, a2 = a0 + MathF.Tau / points;
            float r = i % 2 == 0 ? 1f : 0.7f;
            int inner0 = Vertex(new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0f) * 0.32f, hot);
            int point = Vertex(new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0.15f) * r, tip);
            int inner1 = Vertex(new Vector3(MathF.Cos(a2), MathF.Sin(a2), 0f) * 0.32f, hot);
            indices.AddRange(new[] { centre, inner0, point, centre, point, inner1 });
        }
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.PI / 3f;
            var side = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            int root = Vertex(Vector3.Zero, hot);
            int left = Vertex(side * 0.3f + new Vector3(0f, 0f, 0.7f), hot);
            int end = Vertex(new Vector3(0f, 0f, 2.2f), tip);
            int right = Vertex(-side * 0.3f + new Vector3(0f, 0f, 0.7f), hot);
            indices.AddRange(new[] { root, left, end, root, end, right });
        }
        var normals = new Vector3[positions.Count];
        Array.Fill(normals, new Vector3(0f, 0f, -1f));
        return new Mesh("MuzzleStar", positions.ToArray(), normals, new Vector2[positions.Count], indices.ToArray(), colors.ToArray());
    }
}
