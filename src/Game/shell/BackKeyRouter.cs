using Brakmoor.Core;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;

namespace Brakmoor.Shell;

/// <summary>
/// The back key (Escape): closes the topmost panel that has a close or cancel (<see cref="BackButton"/>),
/// else goes back from a menu page to the chapter page, else, on the road, opens the settings (which
/// pause the game). It never closes the window. A text field being typed into takes the key itself.
/// </summary>
public sealed class BackKeyRouter : Component
{
    public MenuNavigatorUI? menu;
    /// <summary>The menu's tab bar: it shows in the menu and hides on the road.</summary>
    public GameObject? menuBar;
    public SettingsPanel? settings;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Back();
    }

    public void Back()
    {
        if (EventSystem.Current?.Selected?.GetComponent<InputField>() is { IsFocused: true }) return;
        if (BackButton.Press()) return;
        if (menuBar != null && menuBar.ActiveInHierarchy)
        {
            if (menu != null && menu.currentPageIndex != MenuNavigatorUI.ChaptersPage) menu.OpenPage(MenuNavigatorUI.ChaptersPage);
            return;
        }
        if (settings != null && !settings.IsOpen) settings.OpenPanel();
    }
}
