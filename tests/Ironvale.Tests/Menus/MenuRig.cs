using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Storage;
using Ironvale.Scenes;

namespace Ironvale.Tests.Menus;

/// <summary>A wall clock that stands still until a test moves it.</summary>
internal sealed class TestClock : TimeProvider
{
    public DateTimeOffset Now = new(2026, 3, 10, 20, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => Now;

    public void Advance(TimeSpan span) => Now += span;
}

/// <summary>The menu scene started headless on a store and a clock the test controls.</summary>
internal sealed class MenuRig
{
    public required EngineRuntime Runtime;
    public required ScriptedInputDevice Input;
    public required PreferenceStore Store;
    public required TestClock Clock;

    public Menus_Script_Handler Menu => Menus_Script_Handler.msh!;
    public WeaponSelectionScript Shop => Menu.WeaponSelection!.GetComponent<WeaponSelectionScript>()!;
    public RobotSelectionHandler Characters => RobotSelectionHandler.rsh!;
    public StoreHandlerScript StoreScreen => Menu.StoreDialogue!.GetComponent<StoreHandlerScript>()!;
    public DailyBonus Bonus => Ironvale.Engine.Core.Scenes.FindComponent<DailyBonus>()!;

    /// <summary>Starts the menu as a new run of the game would; <paramref name="before"/> prepares saved data first.</summary>
    public static MenuRig Start(PreferenceStore? store = null, TestClock? clock = null, Action? before = null, bool pastLoading = true)
    {
        store ??= PreferenceStore.InMemory();
        var runtime = GameFixture.Create(out var input, store);
        clock ??= new TestClock();
        GameClock.Provider = clock;
        before?.Invoke();
        runtime.Scenes.Load(GameScenes.MainMenuIndex);
        var rig = new MenuRig { Runtime = runtime, Input = input, Store = store, Clock = clock };
        rig.Frames(2);
        if (pastLoading) rig.Seconds(5.2f);
        return rig;
    }

    /// <summary>The same saved data opened by a fresh run of the game, the clock moved on by <paramref name="later"/>.</summary>
    public MenuRig Restart(TimeSpan later, bool pastLoading = true)
    {
        Runtime.Shutdown();
        Clock.Advance(later);
        return Start(Store, Clock, pastLoading: pastLoading);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Runtime.RunFrame(GameFixture.Frame);
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s * 60f));

    public void Click(Component element) => GameFixture.Click(Runtime, Input, element);

    public void Click(SceneObject element) => Click(element.GetComponent<Ironvale.Engine.UI.RectTransform>()!);

    public static bool Shown(SceneObject? o) => o != null && o.ActiveInHierarchy;

    /// <summary>Closes the first-run dialogs so the screens beneath take clicks.</summary>
    public void CloseStartDialogs()
    {
        Menu.welcomeDialogue?.SetActive(false);
        Menu.DailyRewardDia?.SetActive(false);
        Frames(1);
    }
}
