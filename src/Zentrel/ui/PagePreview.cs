using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// Opens one page over the first level once the level shows ("--page NAME"), filled with sample values where the
/// page needs them, so each page can be looked at and photographed in the window.
/// </summary>
public sealed class PagePreview : Component
{
    /// <summary>The page to open.</summary>
    public UIPageId Page;

    bool done;

    protected override void Update()
    {
        if (done || !UIController.IsOpened(UIPageId.Main)) return;
        done = true;
        var page = UIController.Open(Page);
        switch (page)
        {
            case GetCoinPage coin: coin.Init(120, false); break;
            case PausePage pause: pause.Init(null); break;
            // A car from the lottery's range, as the notice shows it after a box.
            case NewItemPage item when GameController.LevelDatabase.PlayerCarCount > 18:
                item.GetNewCar(GameController.LevelDatabase.GetPlayerCarFromIndex(18).Id);
                break;
        }
        if (Page == UIPageId.Main && UIController.GetPage(UIPageId.Main) is MainPage main) main.preparePage?.Open();
    }
}
