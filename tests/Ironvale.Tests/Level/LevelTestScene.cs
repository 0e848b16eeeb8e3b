using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Level.Files;
using Ironvale.Scenes.Levels;

namespace Ironvale.Tests.Level;

/// <summary>A headless game with a physics world and one level's geometry built in it.</summary>
internal sealed class LevelTestScene
{
    public LevelTestScene(LevelFile level)
    {
        Runtime = GameFixture.Create();
        Runtime.Physics = new PhysicsWorld(Runtime);
        Level = level;
        Geometry = LevelGeometryBuilder.Build(level, new SceneObject("Level").Transform);
    }

    public EngineRuntime Runtime { get; }
    public LevelFile Level { get; }
    public LevelGeometry Geometry { get; }

    public static LevelFile Shipped(string file)
    {
        Assert.True(LevelFileLoader.TryLoad(Path.Combine(LevelCatalog.DefaultDirectory, file), out var level), file + " does not load");
        return level!;
    }

    /// <summary>A level whose static pieces are given inline, everything else minimal.</summary>
    public static LevelFile With(string staticJson)
    {
        string json = """{ "mode": "FPSMod", "level": 1, "objective": "o", "ground": { "width": 60, "depth": 60 }, "static": [""" + staticJson + "] }";
        Assert.True(LevelFileLoader.TryParse(json, "inline.json", out var level));
        return level!;
    }
}
