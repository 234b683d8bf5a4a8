using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Services;
using Brakmoor.Platform.UI;

namespace Brakmoor.Shell;

/// <summary>
/// Where the game's links go on the desktop: a small panel shows the link as plain text, with Copy (to
/// the clipboard), Open (the system's opener, given the checked link and nothing else) and Close.
/// </summary>
public sealed class LinkPanel : Component, IUrlLauncher
{
    public const string CopiedText = "Copied";

    public GameObject? panel;
    public Label? linkText;
    public Label? copyCaption;
    public Button? copyButton;
    public Button? openButton;
    public Button? closeButton;
    /// <summary>What Open hands the link to.</summary>
    public IUrlLauncher? opener;

    private string shown = "";
    private string copyLabel = "Copy";

    public string ShownLink => shown;

    public bool IsOpen => panel && panel!.ActiveSelf;

    // Lives on the panel itself, so it wakes when the panel first opens.
    protected override void Awake()
    {
        if (copyCaption is not null) copyLabel = copyCaption.Text;
        copyButton?.OnClick.AddListener(Copy);
        openButton?.OnClick.AddListener(OpenLink);
        closeButton?.OnClick.AddListener(Close);
    }

    /// <summary>Shows the link; true, as the link was taken.</summary>
    public bool Launch(string url)
    {
        shown = url;
        if (linkText is not null) linkText.Text = url;
        if (copyCaption is not null) copyCaption.Text = copyLabel;
        if (panel) panel!.SetActive(true);
        return true;
    }

    public void Copy()
    {
        if (Clipboard.SetText(shown) && copyCaption is not null) copyCaption.Text = CopiedText;
    }

    public void OpenLink()
    {
        opener?.Launch(shown);
        Close();
    }

    public void Close()
    {
        if (panel) panel!.SetActive(false);
    }
}
