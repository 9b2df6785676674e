using System.Numerics;
using Rollaroo.Engine;

namespace Rollaroo.Game.Frontend;

/// <summary>
/// The other apps' panel: when it starts it builds its list from the names and icons configured on
/// it and places one row per app, whose download button opens that app's store page.
/// </summary>
public class AppManager : Component
{
    /// <summary>Where the rows go, each keeping the layout its template gives it.</summary>
    public Element? ContentPanel;

    /// <summary>The row template; its root carries an <see cref="AppController"/>.</summary>
    public Template? ListItemTemplate;

    public readonly List<App> AppList = [];

    public int NoOfApp;
    public List<string> AppName = [];
    public List<string> AppIcon = [];

    /// <summary>How far apart the rows are placed, from the first one's place in the template down.</summary>
    public float RowSpacing = 130;

    private MainScreen _menu = null!;

    protected override void Start()
    {
        _menu = World.Instances.Require<MainScreen>();
        FillAppList();
        ShowMoreAppList();
    }

    public void FillAppList()
    {
        for (int i = 0; i < NoOfApp; i++)
        {
            AppList.Add(new App(AppName[i], i, AppIcon[i]));
        }
    }

    public void ShowMoreAppList()
    {
        if (ContentPanel is null || ListItemTemplate is null)
        {
            return;
        }

        for (int i = 0; i < AppList.Count; i++)
        {
            var entry = AppList[i];
            var row = ListItemTemplate.Instantiate(ContentPanel);
            row.Name = "App" + (i + 1);
            row.Position -= new Vector2(0, i * RowSpacing);
            row.Scale = Vector2.One;
            if (row.GetComponent<AppController>() is not { } controller)
            {
                continue;
            }

            controller.AppNumber = entry.AppID;
            if (controller.Name is { } name)
            {
                name.Value = entry.AppName;
            }

            if (controller.App is { } icon)
            {
                icon.Sprite = entry.AppIcon;
            }

            int number = controller.AppNumber;
            controller.Download?.AddListener(() => DownloadNow(number));
        }
    }

    /// <summary>Opens the store page of the app with this number; a number with none does nothing.</summary>
    public void DownloadNow(int Number)
    {
        var links = World.Services.Get<GameLinks>() ?? new GameLinks();
        string? page = Number switch
        {
            0 => links.MoreApp1Link,
            1 => links.MoreApp2Link,
            _ => null,
        };

        if (page is not null)
        {
            _menu.OpenOutside(page);
        }
    }
}
