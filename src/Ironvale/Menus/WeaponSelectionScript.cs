/*
 * Runs the shop around one index, _currentWeapon, into lists kept in parallel by shop index.
 * Enabling the component starts it from the stored equipped slot; the arrow handlers step it, then
 * call ChangeCurrentWeapon and, after that, GunStats, which finds its row from the name object
 * just made visible. Ownership, skins and the equipped weapon go through PlayerProgress under the
 * slot number, while cash goes through MyGameConstants. Rewarded videos finish in callbacks
 * without arguments, so the requested skin waits in fields until then.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;

namespace Ironvale.Menus;

/// <summary>
/// The weapon shop: a ring of six weapons with their model, name, stats and price; buying with cash, skins unlocked
/// by rewarded videos, cash by video, and the select button that takes the shown weapon into the level.
/// </summary>
/// <remarks>Shop index i is weapon slot i + 2, the slot the preference keys and the gameplay scene use.</remarks>
public class WeaponSelectionScript : Component
{
    /// <summary>Weapon slot of shop index 0.</summary>
    public const int FirstSlot = 2;

    /// <summary>Cash paid by the shop's video.</summary>
    public const int VideoCash = 200;

    /// <summary>The prices the shop ships with, by shop index.</summary>
    public static readonly int[] DefaultPrices = { 0, 2200, 3100, 5000, 6200, 7400 };

    public Text? TotalCashText;
    public Text? PriceText;
    /// <summary>
    /// Indexed by shop index, as are the names, stats, skin parents, materials and prices; the
    /// length of this list sets how far the ring goes.
    /// </summary>
    public List<SceneObject?> _weapons = new();
    public List<SceneObject?> _weaponNames = new();
    public List<float> Accuracy = new(), Reload = new(), Stability = new(), Damage = new();
    public List<Image?> StatsImages = new();
    public List<SceneObject?> _skinsParents = new();
    public List<Material?> _gunsMaterial = new();
    /// <summary>
    /// A copy of the defaults, so changing one shop's prices leaves the shared array alone.
    /// </summary>
    public List<int> _prices = new(DefaultPrices);
    public SceneObject? _loadingObject;
    public SceneObject? _lockedImage, _buyImage, _selectImage;
    public SceneObject? _dialogue;
    public SceneObject? _notEnoughCoins;
    public SceneObject? _storeDialogue;
    public int _currentWeapon;
    public int maxWeapons = 6;
    public int currentTexture;
    public Menus_Script_Handler? menuScript;
    /// <summary>
    /// Row of the stat lists in use; it keeps its last value when GunStats finds no visible name.
    /// </summary>
    public int StatNumber;
    public int skinTemp;

    public List<Texture?> _pistolTextures = new(), _rifleTextures = new(), _thompsonTextures = new(),
        _SMG42Textures = new(), _MG42Textures = new(), _SniperTextures = new();

    /// <summary>The weapon slot of the shown weapon.</summary>
    public int ShownSlot => _currentWeapon + FirstSlot;

    /// <summary>The object all weapon models hang under (the display turntable).</summary>
    public SceneObject? DisplayObject
    {
        // Taken from the first weapon that exists and has a parent, so the models are expected to
        // share one parent. Callers must allow for null.
        get
        {
            foreach (var w in _weapons)
                if (w.Exists() && w!.Transform.Parent != null) return w.Transform.Parent.SceneObject;
            return null;
        }
    }

    protected override void OnEnabled()
    {
        // The list's real length replaces the field's default of 6 and is needed by the range
        // check below.
        maxWeapons = _weapons.Count;
        Progress.SetWeaponOwned(FirstSlot, 1);
        // From slot to index: stored slot 4 gives 4 - 2 = 2, the third weapon. A slot outside the
        // list shows index 0 without rewriting the stored choice.
        _currentWeapon = Progress.EquippedWeapon - FirstSlot;
        if (_currentWeapon < 0 || _currentWeapon >= maxWeapons)
        {
            Log.Warning($"Weapon shop: stored weapon slot {_currentWeapon + FirstSlot} is not in the shop; showing the first weapon.");
            _currentWeapon = 0;
        }
        ChangeCurrentWeapon();
        GunStats();
        _notEnoughCoins?.SetActive(false);
        SetCashLabel(MyGameConstants.getCash());
        _dialogue?.SetActive(true);
        DisplayObject?.SetActive(true);
        MenuServices.At(_weapons, _currentWeapon)?.SetActive(true);
    }

    protected override void OnDisabled() => DisplayObject?.SetActive(false);

    public void ChangeCurrentWeapon()
    {
        for (int i = 0; i < maxWeapons; i++)
        {
            bool shown = i == _currentWeapon;
            MenuServices.At(_weapons, i)?.SetActive(shown);
            MenuServices.At(_weaponNames, i)?.SetActive(shown);
            MenuServices.At(_skinsParents, i)?.SetActive(shown);
        }
        SetPrices();
        SetTextures();
    }

    /// <summary>
    /// Has to run after a change of shown weapon or of ownership, which is why BuyWeapon calls it
    /// directly.
    /// </summary>
    public void SetPrices()
    {
        if (Progress.GetWeaponOwned(ShownSlot) != 0)
        {
            _buyImage?.SetActive(false);
            _lockedImage?.SetActive(false);
            _selectImage?.SetActive(true);
            if (PriceText.Exists()) PriceText!.Value = "Purchased";
        }
        else
        {
            if (PriceText.Exists()) PriceText!.Value = MenuServices.Dec(PriceOf(_currentWeapon));
            _buyImage?.SetActive(true);
            _lockedImage?.SetActive(true);
            _selectImage?.SetActive(false);
        }
    }

    /// <summary>
    /// Bars 0 to 3 are accuracy, damage, reload and stability, so StatsImages must hold its images
    /// in that order.
    /// </summary>
    public void GunStats()
    {
        for (int i = 0; i < 6; i++)
            if (MenuServices.Shown(MenuServices.At(_weaponNames, i))) StatNumber = i;
        SetFill(0, Accuracy);
        SetFill(1, Damage);
        SetFill(2, Reload);
        SetFill(3, Stability);
    }

    /// <summary>
    /// The listed value is the fill amount itself, with no scaling here. A missing image or too
    /// short a list leaves the bar as it was.
    /// </summary>
    private void SetFill(int bar, List<float> values)
    {
        var image = MenuServices.At(StatsImages, bar);
        if (image.Exists() && StatNumber >= 0 && StatNumber < values.Count) image!.FillAmount = values[StatNumber];
    }

    public void RightButtonPressed()
    {
        MenuServices.Click();
        // Wraps past the end: with six weapons, 5 goes to 0.
        _currentWeapon = _currentWeapon >= maxWeapons - 1 ? 0 : _currentWeapon + 1;
        ChangeCurrentWeapon();
        GunStats();
    }

    public void LeftButtonPressed()
    {
        MenuServices.Click();
        // Wraps the other way: with six weapons, 0 goes to 5.
        _currentWeapon = _currentWeapon <= 0 ? maxWeapons - 1 : _currentWeapon - 1;
        ChangeCurrentWeapon();
        GunStats();
    }

    /// <summary>
    /// Cash equal to the price is enough. With 2500 in cash, index 1 at its default 2200 leaves
    /// 300; with 2000 nothing is stored, and the panel and models give way to the not-enough-coins
    /// object.
    /// </summary>
    public void BuyWeapon()
    {
        int cash = MyGameConstants.getCash();
        int price = PriceOf(_currentWeapon);
        if (cash < price)
        {
            _dialogue?.SetActive(false);
            DisplayObject?.SetActive(false);
            _notEnoughCoins?.SetActive(true);
            return;
        }
        Progress.SetWeaponOwned(ShownSlot, 1);
        MyGameConstants.SetCash(cash - price);
        SetCashLabel(cash - price);
        SetPrices();
    }

    public void SelectButtonPressed()
    {
        MenuServices.Click();
        MenuServices.Ads?.ShowInterestitial();
        DisplayObject?.SetActive(false);
        _loadingObject?.SetActive(true);
        // Stored before the load, so the choice is in place when the gameplay scene starts.
        Progress.EquippedWeapon = ShownSlot;
        Engine.Core.Scenes.Load(GamePlaySceneIndex);
    }

    /// <summary>Build index of the gameplay scene.</summary>
    public const int GamePlaySceneIndex = 2;

    /// <summary>
    /// Puts the stored skin on the model, then hides the locks of unlocked skins 1 and 2. Skin 0
    /// gets no lock check.
    /// </summary>
    public void SetTextures()
    {
        TextureChange(Progress.GetWeaponSkinEquipped(ShownSlot));
        for (int k = 1; k <= 2; k++)
            if (Progress.GetWeaponSkinUnlocked(ShownSlot, k) == 1) LockIcon(k)?.SetActive(false);
    }

    /// <summary>
    /// The material changes only when the weapon's list has at least three textures and temp falls
    /// inside it.
    /// </summary>
    public void TextureChange(int temp)
    {
        var textures = TexturesOf(_currentWeapon);
        var material = MenuServices.At(_gunsMaterial, _currentWeapon);
        if (textures != null && material != null && temp >= 0 && temp < textures.Count && textures.Count >= 3)
            material.Texture = textures[temp];
        Progress.SetWeaponSkinEquipped(ShownSlot, temp);
    }

    public void WatchVideoForSkin(int temp)
    {
        // Both fields remember the skin, one for each way of finishing: skinTemp for
        // WatchVideoForSkinComplete, currentTexture for VideoShown.
        currentTexture = temp;
        skinTemp = temp;
        MenuServices.Ads?.showRewardedVideoAds(WatchVideoForSkinComplete);
    }

    public void WatchVideoForSkinComplete() => UnlockingSkin(skinTemp);

    public void UnlockingSkin(int temp)
    {
        Progress.SetWeaponSkinUnlocked(ShownSlot, temp, 1);
        LockIcon(temp)?.SetActive(false);
    }

    /// <summary>
    /// Unlocks the last requested skin, unless the store dialogue is showing.
    /// </summary>
    public void VideoShown()
    {
        if (!MenuServices.Shown(menuScript?.StoreDialogue)) UnlockingSkin(currentTexture);
    }

    public void WatchVideoForCoins() => MenuServices.Ads?.showRewardedVideoAds(RewardedVideoComplete);

    /// <summary>
    /// Reads the cash afresh when the video ends, so changes made meanwhile are kept: 500 becomes
    /// 700.
    /// </summary>
    public void RewardedVideoComplete()
    {
        int cash = MyGameConstants.getCash() + VideoCash;
        MyGameConstants.SetCash(cash);
        SetCashLabel(cash);
    }

    public void onStoreClick(int temp)
    {
        MenuServices.Click();
        _storeDialogue?.SetActive(temp != 0);
        // With the shop itself inactive, only the store dialogue is switched; the models and panel
        // stay as they are.
        if (!SceneObject.ActiveInHierarchy) return;
        DisplayObject?.SetActive(temp == 0);
        _dialogue?.SetActive(temp == 0);
    }

    /// <summary>The shop index of the cheapest weapon not owned yet, or -1 when every weapon is owned.</summary>
    public static int CheapestUnowned(IReadOnlyList<int> prices)
    {
        int best = -1;
        // The first weapon is always owned, whether or not the shop has written its key yet.
        for (int i = 1; i < prices.Count; i++)
        {
            if (Progress.GetWeaponOwned(i + FirstSlot) != 0) continue;
            // Strictly less, so the lower index wins a tie. With the default prices and only index
            // 1 bought, index 2 at 3100 is taken first and the dearer 3 to 5 do not replace it.
            if (best < 0 || prices[i] < prices[best]) best = i;
        }
        return best;
    }

    private static PlayerProgress Progress => PlayerProgress.Current;

    private int PriceOf(int index) => index >= 0 && index < _prices.Count ? _prices[index] : 0;

    /// <summary>
    /// The skin number doubles as a child position under the shown weapon's skin parent; the lock
    /// is that child's own first child.
    /// </summary>
    private SceneObject? LockIcon(int skin) => MenuServices.FirstChild(MenuServices.Child(MenuServices.At(_skinsParents, _currentWeapon), skin));

    private List<Texture?>? TexturesOf(int index) => index switch
    {
        0 => _pistolTextures,
        1 => _rifleTextures,
        2 => _thompsonTextures,
        3 => _SMG42Textures,
        4 => _MG42Textures,
        5 => _SniperTextures,
        _ => null,
    };

    private void SetCashLabel(int cash)
    {
        if (TotalCashText.Exists()) TotalCashText!.Value = MenuServices.Dec(cash);
    }
}
