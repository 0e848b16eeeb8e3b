/*
 * Covers how EnemyFactions dresses enemies, from the text of a level's setting to the uniform on a
 * spawned rig. ForSetting turns the text into a faction, and Look turns a faction and a soldier
 * kind into a look with a camouflage number. The last theory starts real levels and checks that
 * both steps reached the soldiers in the scene.
 */
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Packages;
using Ironvale.Packages.FirstPerson;
using Ironvale.Tests.Level;

namespace Ironvale.Tests.Enemies;

public class EnemyFactionTests
{
    /// <summary>
    /// The rows also fix the precedence and the fallback. Night wins over desert when both words
    /// occur, and "damp sandbags" stays Woodland although "dam" and "sand" begin its words. Empty
    /// and null text give Woodland too.
    /// </summary>
    [Theory]
    [InlineData("desert outpost", EnemyFaction.Desert)]
    [InlineData("walled compound in scrubland", EnemyFaction.Desert)]
    [InlineData("snowy mountain pass", EnemyFaction.Snow)]
    [InlineData("Frozen Lake Camp", EnemyFaction.Snow)]
    [InlineData("market town at dusk", EnemyFaction.Night)]
    [InlineData("desert outpost at night", EnemyFaction.Night)]
    [InlineData("urban ruins", EnemyFaction.Urban)]
    [InlineData("hydro-electric dam", EnemyFaction.Urban)]
    [InlineData("container docks", EnemyFaction.Urban)]
    [InlineData("logging camp in the forest", EnemyFaction.Woodland)]
    [InlineData("damp sandbags", EnemyFaction.Woodland)]
    [InlineData("", EnemyFaction.Woodland)]
    [InlineData(null, EnemyFaction.Woodland)]
    public void A_level_setting_names_its_enemy_faction_by_whole_words(string? setting, EnemyFaction expected) =>
        Assert.Equal(expected, EnemyFactions.ForSetting(setting));

    [Fact]
    public void Each_faction_wears_its_own_camouflage_and_each_kind_its_own_kit()
    {
        var factions = Enum.GetValues<EnemyFaction>();
        var kinds = new[] { "rifleman", "sniper", "heavy", "grenadier", "officer" };
        // As many distinct camouflages as factions means that no two factions share one.
        Assert.Equal(factions.Length, factions.Select(f => EnemyFactions.Look(f, "rifleman").Camo).Distinct().Count());
        foreach (var f in factions)
        {
            var looks = kinds.Select(k => EnemyFactions.Look(f, k)).ToArray();
            Assert.All(looks, l => Assert.Equal(looks[0].Camo, l.Camo));
            Assert.Equal(kinds.Length, looks.Distinct().Count());
            // None of them is dressed like one of the player's own operators.
            Assert.All(looks, l => Assert.True(l.Camo >= SoldierLook.OperatorCount, l.Name));
            // An unknown kind falls back to the rifleman, the first in the list. The check is on
            // identity, so Look must hand out the same instance for repeated calls.
            Assert.Same(looks[0], EnemyFactions.Look(f, "anything else"));
        }
    }

    [Theory]
    [InlineData(4, EnemyFaction.Desert)]
    [InlineData(8, EnemyFaction.Snow)]
    [InlineData(13, EnemyFaction.Night)]
    [InlineData(3, EnemyFaction.Urban)]
    public void The_soldiers_of_a_level_wear_the_uniform_of_its_setting_and_friends_never_do(int level, EnemyFaction faction)
    {
        var game = GameplayRig.Start(MyGameConstants.FPSMod, level);
        game.Frames(3);
        var camo = EnemyFactions.Look(faction, "rifleman").Camo;
        // Inactive objects are included because a soldier may still be waiting to be woken, and
        // must be dressed already.
        var rigs = game.Level!.SceneObject.GetComponentsInChildren<HumanoidRig>(includeInactive: true);
        // Enemies can sit on either of two layers, the game's or the packages', so both are
        // accepted.
        var enemies = rigs.Where(r => r.SceneObject.Layer == GameLayers.Enemy || r.SceneObject.Layer == PackageLayers.Enemy).ToList();
        Assert.NotEmpty(enemies);
        foreach (var rig in enemies)
        {
            Assert.Equal(camo, rig.Uniform);
            // Checks the texture by identity: rigs with the same camouflage must share one texture
            // from ProceduralTextures, not each hold a copy.
            Assert.Same(ProceduralTextures.Camo(camo), rig.ClothMaterial!.Texture);
        }
        foreach (var friend in rigs.Where(r => r.SceneObject.GetComponent<FriendlyMark>() != null))
            Assert.NotEqual(camo, friend.Uniform);
    }
}
