using System.Collections;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Services;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;

namespace Brakmoor.Shell;

/// <summary>
/// The first panel of the game: a timed bar with a cubic ease-out, "100%" held for half a second, the
/// version; meanwhile it opens the level intro for a first-time player, else the menu. Nothing loads behind it.
/// </summary>
public sealed class LoadingScreen : Component
{
    public const string TUTORIAL_SAVE_KEY = "TutorialCompleted";

    /// <summary>How long "100%" stays before the panel hides.</summary>
    public const float HoldTime = 0.5f;

    public GameObject? loadingPanel;
    public Image? fillerImage;
    public Label? percentageText;
    public Label? versionText;
    public float loadTime = 1.6f;
    public GameObject? introToActivate;
    public float introActivationDelay = 2f;
    public GameObject? menuToActivate;
    /// <summary>Developer starts and tests: no bar, the menu opens in the first frame.</summary>
    public bool startAtMenu;

    private Routine? hideSequence;

    protected override void Start()
    {
        if (versionText) versionText!.Text = "v" + Application.Version;
        if (startAtMenu)
        {
            HideImmediate();
            if (menuToActivate) menuToActivate!.SetActive(true);
            return;
        }
        Show();
        if (IsFirstTimePlayer())
        {
            if (introToActivate) StartRoutine(ActivateAfter(introToActivate!, introActivationDelay));
            // Without an intro a new player would be left on an empty screen: the menu opens instead.
            else
            {
                Log.Error("[LoadingScreen] No level intro in the scene for a first-time player; the menu opens instead.");
                OpenMenuLater();
            }
        }
        else OpenMenuLater();
    }

    private void OpenMenuLater()
    {
        if (menuToActivate) StartRoutine(ActivateAfter(menuToActivate!, loadTime + HoldTime));
    }

    /// <summary>True while the loading panel covers the screen.</summary>
    public bool IsShowing => loadingPanel && loadingPanel!.ActiveSelf;

    public void Show()
    {
        StopRoutine(hideSequence);
        if (loadingPanel) loadingPanel!.SetActive(true);
        if (fillerImage) fillerImage!.FillAmount = 0f;
        if (percentageText) percentageText!.Text = "0%";
        hideSequence = StartRoutine(HideSequence());
    }

    public void HideImmediate()
    {
        StopRoutine(hideSequence);
        hideSequence = null;
        if (loadingPanel) loadingPanel!.SetActive(false);
    }

    public static bool IsFirstTimePlayer() => StoredSettings.GetInt(TUTORIAL_SAVE_KEY, 0) == 0;

    public static float EaseOutCubic(float t)
    {
        float u = 1f - t;
        return 1f - u * u * u;
    }

    /// <summary>The label for an eased fill: whole percent, an exact half to the even neighbour.</summary>
    public static string PercentText(float eased) => PercentLabels[Mathf.RoundToInt(eased * 100f)];

    private static readonly string[] PercentLabels = MakeLabels();

    private static string[] MakeLabels()
    {
        var labels = new string[101];
        for (int i = 0; i <= 100; i++) labels[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        return labels;
    }

    private IEnumerator HideSequence()
    {
        float elapsed = 0f;
        while (elapsed < loadTime)
        {
            elapsed += Time.DeltaTime;
            float eased = EaseOutCubic(Math.Clamp(elapsed / loadTime, 0f, 1f));
            if (fillerImage) fillerImage!.FillAmount = eased;
            if (percentageText) percentageText!.Text = PercentText(eased);
            yield return null;
        }
        if (fillerImage) fillerImage!.FillAmount = 1f;
        if (percentageText) percentageText!.Text = "100%";
        yield return Wait.Seconds(HoldTime);
        HideImmediate();
    }

    private static IEnumerator ActivateAfter(GameObject target, float delay)
    {
        yield return Wait.Seconds(delay);
        if (target) target.SetActive(true);
    }
}
