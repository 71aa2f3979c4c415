/*
 * Draws one garage cell and holds no item data of its own beyond the Grayscale flag. Create builds
 * the element tree, SetSprite then fills it for a car or a parking skin, and selection and the
 * purchase highlight are switched separately, so refilling a cell changes neither.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;

namespace Zentrel;

/// <summary>Tabs of the garage.</summary>
public enum GarageTabType
{
    /// <summary>
    /// SetSprite tests only for Car, so this value is drawn like ParkSpace.
    /// </summary>
    None = 0,
    Car = 1,
    ParkSpace = 2,
}

/// <summary>One cell of the garage's grid: a car or parking-space skin, owned (bright) or locked (greyed, padlock).</summary>
public sealed class GarageCarItem : Component
{
    public static readonly Vector2 Size = new(260, 200);
    static readonly Color GreyBg = new(1f, 1f, 1f, 0.13f);
    static readonly Color GreyIcon = new(0.447f, 0.49f, 0.49f, 0.75f);

    public Image? bg;
    public Image? carIcon;
    public Image? parkIcon;
    public Image? unlockTip;
    public Button? button;
    Image? lockBadge;

    /// <summary>True while the cell shows a locked item.</summary>
    public bool Grayscale { get; private set; }

    public static GarageCarItem Create(Transform parent, string name, Vector2 position)
    {
        var img = UIFactory.CreateImage(name, parent, PageKit.Sprite("cell"), Color.White, Size, position);
        img.Type = ImageType.Sliced;
        var item = img.GameObject.AddComponent<GarageCarItem>();
        item.bg = img;
        item.button = img.GameObject.AddComponent<Button>();
        item.button.PressScale = 0.93f;
        // A frame 22 units larger than the cell, so 11 show on each side. It takes no raycasts,
        // which leaves taps to the cell's button.
        item.unlockTip = UIFactory.CreateImage("UnlockTip", img.Transform, PageKit.Sprite("cell_current"), new Color(1f, 0.85f, 0.2f), Size + new Vector2(22, 22));
        item.unlockTip.Type = ImageType.Sliced;
        item.unlockTip.RaycastTarget = false;
        // Both icons start with the padlock picture as a placeholder; SetSprite shows one of them
        // and hides the other.
        item.carIcon = PageKit.Icon(img.Transform, "CarIcon", "lock", 180, new Vector2(0, 4));
        item.parkIcon = PageKit.Icon(img.Transform, "ParkIcon", "lock", 150, new Vector2(0, 4));
        item.lockBadge = PageKit.Icon(img.Transform, "Lock", "lock", 62, new Vector2(92, -62));
        item.unlockTip.GameObject.SetActive(false);
        return item;
    }

    /// <summary>Shows the item: a car by its icon, a skin by its first texture's icon; greyed when locked.</summary>
    public void SetSprite(GarageTabType tabType, string? icon, bool grayscale)
    {
        Grayscale = grayscale;
        if (bg != null) bg.Color = grayscale ? GreyBg : Color.White;
        bool car = tabType == GarageTabType.Car;
        carIcon?.GameObject.SetActive(car);
        parkIcon?.GameObject.SetActive(!car);
        var target = car ? carIcon : parkIcon;
        if (target != null)
        {
            // A car name is looked up among the car icons only; a skin name tries the interface
            // sprites first and then the car icons. If nothing is found, the cell keeps the
            // picture it had.
            var sprite = car ? UIController.GetCarIcon(icon) : UIController.GetUISprite(icon) ?? UIController.GetCarIcon(icon);
            if (sprite != null) target.Sprite = sprite;
            target.Color = grayscale ? GreyIcon : Color.White;
        }
        lockBadge?.GameObject.SetActive(grayscale);
    }

    public void Select()
    {
        // Swaps only the background picture, so the tint SetSprite gave a locked cell stays. A
        // missing sprite leaves the current one, and other cells are not deselected here.
        if (bg != null) bg.Sprite = UIController.GetUISprite(UIController.UIDefine.garageCarBgSelect) ?? bg.Sprite;
    }

    public void Deselect()
    {
        if (bg != null) bg.Sprite = UIController.GetUISprite(UIController.UIDefine.garageCarBgNormal) ?? bg.Sprite;
    }

    public void ShowUnlockTip() => unlockTip?.GameObject.SetActive(true);

    public void HideUnlockTip() => unlockTip?.GameObject.SetActive(false);

    /// <summary>True while the purchase highlight is on this cell.</summary>
    public bool UnlockTipShown => unlockTip != null && unlockTip.GameObject.ActiveSelf;
}
