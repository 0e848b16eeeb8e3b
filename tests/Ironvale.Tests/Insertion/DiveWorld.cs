using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;

namespace Ironvale.Tests.Insertion;

/// <summary>Records the analytics events the level controller logs, so tests can count its level-complete calls.</summary>
internal sealed class RecordingAds : CSUtility
{
    public readonly List<string> Events = new();

    public override void logSimpleEvent(string eventName) => Events.Add(eventName);

    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));
}

/// <summary>A headless engine with a ground box whose top is at y = 0, and helpers to put divers and a level controller in it.</summary>
internal sealed class DiveWorld
{
    public const string CompleteEvent = "User_LevelComplete_";

    public DiveWorld()
    {
        Runtime = GameFixture.Create(out var input);
        Input = input;
        Ground = Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f), Layers.Default);
    }

    public EngineRuntime Runtime { get; }
    public ScriptedInputDevice Input { get; }
    public SceneObject Ground { get; }
    public Gameplay_Script_Handler? Controller { get; private set; }
    public RecordingAds? Ads { get; private set; }

    public static float Dt => (float)GameFixture.Frame;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Runtime.RunFrame(GameFixture.Frame);
    }

    public void Seconds(float s) => Frames((int)MathF.Round(s * 60f));

    public static SceneObject Box(string name, Vector3 centre, Vector3 size, int layer, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>(b =>
        {
            b.Size = size;
            b.IsTrigger = trigger;
        });
        return o;
    }

    /// <summary>A level controller for the first campaign level, with a controls group and analytics that record.</summary>
    public Gameplay_Script_Handler AddController(int level = 1)
    {
        MyGameConstants.ModSelected = MyGameConstants.FPSMod;
        Ironvale.Engine.Storage.Preferences.SetInt(MyGameConstants.currentLevelPref, level);
        Ads = new SceneObject("Ads").AddComponent<RecordingAds>();
        var obj = new SceneObject("Controller");
        obj.SetActive(false);
        Controller = obj.AddComponent<Gameplay_Script_Handler>();
        Controller.gp_4 = new SceneObject("gp_4");
        obj.SetActive(true);
        return Controller;
    }

    /// <summary>
    /// A bare diver for unit checks: kinematic body (so only the test moves it), constant force, the sky-diver
    /// animator and a model to tilt.
    /// </summary>
    public static T Diver<T>(Vector3 at, Action<T>? configure = null) where T : SkyDiver, new()
    {
        var body = new SceneObject("Diver") { Tag = "Diver", Layer = GameLayers.Diver };
        body.Transform.Position = at;
        body.AddComponent<CapsuleCollider>(c => c.Height = 1.8f);
        body.AddComponent<RigidBody>(r => r.IsKinematic = true);
        body.AddComponent<ConstantForce>();
        body.AddComponent<Animator>(a => a.Controller = AnimatorController.SkyDiver());
        var model = new SceneObject("Model", body.Transform) { Layer = GameLayers.Diver };
        var canopy = new SceneObject("Canopy", body.Transform) { Layer = GameLayers.Diver };
        canopy.SetActive(false);
        var cloudObject = new SceneObject("Clouds", body.Transform);
        var clouds = cloudObject.AddComponent<ParticleEmitter>(ParticlePresets.Clouds);
        return body.AddComponent<T>(d =>
        {
            d.diver = model;
            d.Parachute = canopy;
            d.cloudParticles = clouds;
            configure?.Invoke(d);
        });
    }

    /// <summary>A follow-camera rig at the origin looking along <paramref name="yaw"/>, with the rig's main camera.</summary>
    public static CameraManager CameraRig(float yaw = 0f, Action<CameraManager>? configure = null)
    {
        var root = new SceneObject("Rig");
        root.Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);
        var pivot = new SceneObject("Pivot", root.Transform);
        var holder = new SceneObject("Holder", pivot.Transform);
        holder.Transform.LocalPosition = new Vector3(0f, 0f, -4f);
        var cam = new SceneObject("Camera", holder.Transform) { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>(c => c.FieldOfView = 60f);
        return root.AddComponent<CameraManager>(m =>
        {
            m.lookAngle = yaw;
            m.turnSmooth = 0f;
            m.cameraStates.Add(new CameraState { id = "Dive", minAngle = -10f, maxAngle = 60f, cameraZ = -4f, cameraFov = 60f });
            configure?.Invoke(m);
        });
    }
}
