/*
 * Puts a background image, a Button, a caption, an "AD" mark and a RewardedAdButton on one object
 * tree and wires them together. After that the component does the work: it switches Interactable
 * with ad readiness and hands presses to RewardedAdManager. Callers keep the returned component to
 * hear OnAdResult.
 */
using System.Numerics;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;
using static Brakmoor.Platform.UI.UiBuilder;

namespace Brakmoor.Core;

/// <summary>
/// A reward button as every screen shows it: a coloured button with its caption and an "AD" mark,
/// greyed while no ad is ready.
/// </summary>
public static class RewardedAdButtonBuilder
{
    public static readonly Color DefaultColour = Color.FromHex("#5FB85A");

    public static RewardedAdButton Build(Transform parent, string name, string caption, string placement, Vector2 anchor, Vector2 position, Vector2 size, Color? colour = null)
    {
        var rt = Anchored(parent, name, anchor, position, size);
        var image = Image(rt, "UI/Button", colour ?? DefaultColour, sliced: true);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var text = Band(rt, "Caption", new Vector2(0.16f, 0f), new Vector2(1f, 1f));
        var label = Label(text, caption, 50f, Color.White);
        label.Outline = 0.14f;
        var mark = Anchored(rt, "Ad Mark", new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(86f, 64f));
        Image(mark, "UI/Button", Color.FromHex("#2B2233"), sliced: true);
        Label(Fill(mark, "Ad Mark Text"), "AD", 34f, Color.FromHex("#F1BF37"));
        // Added after the Button, so that the component's fallback lookup in Awake finds it even
        // if Awake runs before the next line.
        var ad = rt.GameObject.AddComponent<RewardedAdButton>();
        ad.button = button;
        ad.placementName = placement;
        return ad;
    }
}
