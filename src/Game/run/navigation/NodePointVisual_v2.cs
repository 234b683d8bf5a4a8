using System.Numerics;
using Brakmoor.Core;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;

namespace Brakmoor.Run;

/// <summary>One day on the days strip: its status look, its fill bar, its day number, and on a node's first day the node's icon.</summary>
public sealed class NodePointVisual_v2 : Component
{
    /// <summary>Seconds the icon takes to grow to or shrink from its current-day size.</summary>
    public const float IconScaleTime = 0.12f;

    public static readonly Vector3 NormalScale = Vector3.One;
    public static readonly Vector3 CurrentScale = new(1.4f);

    public GameObject? completedVisual;
    public GameObject? availableVisual;
    public GameObject? lockedVisual;
    public Image? progressVisual;
    public Image? progressBgVisual;
    public CanvasGroup? progressCanvasGroup;
    public GameObject? progressToBossContainer;
    public GameObject? mainVisual;
    public Image? MainIcon;
    public Label? eventDayText;
    public Animator? mainAnimator;
    public GameObject? UnknownPathIcon;
    public Image? iconImage;
    public RectTransform? progressToBoss;
    public NavigationElementData? elementData;
    public NodeStatus currentStatus;

    private Routine? iconScale;

    public NodeStatus GetCurrentStatus() => currentStatus;
    public NavigationElementData? GetElementData() => elementData;
    public Image? GetProgressVisual() => progressVisual;
    public CanvasGroup? GetProgressCanvasGroup() => progressCanvasGroup;

    /// <summary>True while the icon is grown as the current day's.</summary>
    public bool IsCurrent { get; private set; }

    public void SetStatus(NodeStatus status)
    {
        currentStatus = status;
        UpdateVisuals();
    }

    public void UpdateVisuals()
    {
        if (completedVisual != null) completedVisual.SetActive(currentStatus == NodeStatus.Completed);
        if (availableVisual != null) availableVisual.SetActive(currentStatus == NodeStatus.Available);
        if (lockedVisual != null) lockedVisual.SetActive(currentStatus == NodeStatus.Locked);
    }

    public void SetIcon(Sprite? sprite)
    {
        if (iconImage != null && sprite is not null) iconImage.Sprite = sprite;
    }

    public void SetMainIcon(Sprite? sprite)
    {
        if (MainIcon != null && sprite is not null) MainIcon.Sprite = sprite;
    }

    public void SetEventDayText(string text)
    {
        if (eventDayText != null) eventDayText.Text = text;
    }

    public void SetEventDayText(ReadOnlySpan<char> text)
    {
        if (eventDayText != null) eventDayText.SetText(text);
    }

    /// <summary>The unknown mark stands in for the icon of a day whose road is not chosen yet.</summary>
    public void MarkAsUnknownPath(bool isUnknown)
    {
        if (UnknownPathIcon != null) UnknownPathIcon.SetActive(isUnknown);
        if (MainIcon != null) MainIcon.GameObject.SetActive(!isUnknown);
    }

    public void SetProgressBgVisualActive(bool isActive)
    {
        if (progressBgVisual != null) progressBgVisual.Enabled = isActive;
        if (progressVisual != null) progressVisual.Enabled = isActive;
    }

    public void SetProgressToBossContainerActive(bool isActive)
    {
        if (progressToBossContainer != null) progressToBossContainer.SetActive(isActive);
    }

    public void SetToBossProgress(float width)
    {
        if (progressToBoss != null) progressToBoss.SetSizeWithCurrentAnchors(0, width);
    }

    public void MarkAsCurrentEvent(bool isCurrent)
    {
        IsCurrent = isCurrent;
        if (mainAnimator != null && mainAnimator.GameObject.ActiveInHierarchy) mainAnimator.SetTrigger(isCurrent ? "on" : "off");
        if (MainIcon == null) return;
        StopRoutine(iconScale);
        iconScale = null;
        var target = isCurrent ? CurrentScale : NormalScale;
        // A routine needs an active point; a hidden one takes its size at once.
        if (GameObject.ActiveInHierarchy) iconScale = OwnIconScaling().From(target).Start();
        else MainIcon.Transform.LocalScale = target;
    }

    /// <summary>
    /// Takes back everything a day's play changes, as the template shows it, so that the strip can build with
    /// this point again and it looks and behaves as a copy made now.
    /// </summary>
    public void ResetTo(NodePointVisual_v2 template)
    {
        StopRoutine(iconScale);
        iconScale = null;
        IsCurrent = template.IsCurrent;
        currentStatus = template.currentStatus;
        TemplatePose.Copy(Transform, template.Transform);
        SameActive(completedVisual, template.completedVisual);
        SameActive(availableVisual, template.availableVisual);
        SameActive(lockedVisual, template.lockedVisual);
        SameActive(mainVisual, template.mainVisual);
        SameActive(UnknownPathIcon, template.UnknownPathIcon);
        SameActive(progressToBossContainer, template.progressToBossContainer);
        SameImage(progressVisual, template.progressVisual);
        SameImage(progressBgVisual, template.progressBgVisual);
        SameImage(MainIcon, template.MainIcon);
        SameImage(iconImage, template.iconImage);
        if (MainIcon != null && template.MainIcon != null)
        {
            SameActive(MainIcon.GameObject, template.MainIcon.GameObject);
            TemplatePose.Copy(MainIcon.Transform, template.MainIcon.Transform);
        }
        if (progressToBoss != null && template.progressToBoss != null) TemplatePose.Copy(progressToBoss, template.progressToBoss);
        if (progressCanvasGroup != null && template.progressCanvasGroup != null) progressCanvasGroup.Alpha = template.progressCanvasGroup.Alpha;
        if (eventDayText != null && template.eventDayText != null) eventDayText.Text = template.eventDayText.Text;
        if (elementData != null && template.elementData != null)
        {
            elementData.nodeIndex = template.elementData.nodeIndex;
            elementData.eventIndex = template.elementData.eventIndex;
            elementData.connectedNodes.Clear();
            elementData.connectedNodes.AddRange(template.elementData.connectedNodes);
            elementData.connectedNodeActive = template.elementData.connectedNodeActive;
        }
    }

    private static void SameActive(GameObject? part, GameObject? template)
    {
        if (part != null && template != null) part.SetActive(template.ActiveSelf);
    }

    private static void SameImage(Image? part, Image? template)
    {
        if (part == null || template == null) return;
        part.Sprite = template.Sprite;
        part.Enabled = template.Enabled;
        part.Type = template.Type;
        part.FillAmount = template.FillAmount;
    }

    // The grow or shrink of the icon, kept and started again at each change of day, so that a change makes nothing.
    // A copy of the point makes its own at its first change.
    private IconScaling? iconScaling;

    private IconScaling OwnIconScaling() => iconScaling is not null && iconScaling.IsFreeFor(this) ? iconScaling : iconScaling = new IconScaling(this);

    /// <summary>Makes the icon's grow now (a point made ahead), not at the point's first change of day.</summary>
    public void PrepareIconScaling() => OwnIconScaling();

    internal sealed class IconScaling(NodePointVisual_v2 point) : KeptRoutine(point)
    {
        private Transform? icon;
        private Vector3 start, target;
        private float elapsed;
        private bool begun;

        public IconScaling From(Vector3 to)
        {
            Begin();
            target = to;
            begun = false;
            return this;
        }

        // As a loop of frames: the icon's scale read at the start, eased to the target over the time, then set to it.
        protected override bool Step()
        {
            if (!begun)
            {
                begun = true;
                icon = point.MainIcon!.Transform;
                start = icon.LocalScale;
                elapsed = 0f;
            }
            while (elapsed < IconScaleTime)
            {
                elapsed += Time.DeltaTime;
                icon!.LocalScale = start + (target - start) * MathF.Min(1f, elapsed / IconScaleTime);
                if (elapsed < IconScaleTime) return Yield(null);
            }
            icon!.LocalScale = target;
            icon = null;
            point.iconScale = null;
            return false;
        }
    }
}
