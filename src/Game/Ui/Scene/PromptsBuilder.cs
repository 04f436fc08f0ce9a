/*
 * Builds one popup and five overlays as element trees in code and hands them back together in a
 * GamePrompts record. BuildAndRegister is the whole path: Build creates the prompts and switches
 * them off, Register enters each in its manager under a content type, and then the two controllers
 * are initialised. Calling Build alone leaves the prompts unknown to the managers. The card
 * prompts start from Screen, while the loading overlay lays out its own dimmed root.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Ui;
using Engine.Ui.Elements;
using Engine.Ui.Layout;
using Engine.Ui.Sprites;
using Engine.Ui.Typography;
using Game.Ui.Prompts;
using Kestrel.Navigation;
using Kestrel.Navigation.Overlays;
using Kestrel.Navigation.Popups;

namespace Game.Ui.Scene;

/// <summary>The common prompts, built for the scene.</summary>
public sealed record GamePrompts(
    UpdateRequiredPopup UpdateRequired,
    IDFAAuthorizationOverlay Tracking,
    LoadingOverlay Loading,
    NoInternetOverlay NoInternet,
    ConsentOverlay Consent,
    AdsNotReadyOverlay AdsNotReady);

/// <summary>Builds the prompts: light rounded cards with an emblem, a bold title, a body and big buttons.</summary>
public static class PromptsBuilder
{
    /// <summary>
    /// This and the privacy address become the link ids inside the consent text, so an edit here
    /// changes what those links carry.
    /// </summary>
    public const string TermsUrl = "https://dodgeball.example/terms";
    public const string PrivacyUrl = "https://dodgeball.example/privacy";

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Builds the popup under <paramref name="popupRoot"/> and the overlays under <paramref name="overlayRoot"/> (inactive).</summary>
    public static GamePrompts Build(RectTransform popupRoot, RectTransform overlayRoot)
    {
        // Arguments are evaluated in order, so the overlays are created under their shared root in
        // the order listed here.
        var prompts = new GamePrompts(
            BuildUpdateRequired(popupRoot),
            BuildTracking(overlayRoot),
            BuildLoading(overlayRoot),
            BuildNoInternet(overlayRoot),
            BuildConsent(overlayRoot),
            BuildAdsNotReady(overlayRoot));
        // The private builders return their screens active, so each one is switched off here. A
        // prompt added to the record needs its own line, or it stays active from the start.
        prompts.UpdateRequired.SceneObject.SetActive(false);
        prompts.Tracking.SceneObject.SetActive(false);
        prompts.Loading.SceneObject.SetActive(false);
        prompts.NoInternet.SceneObject.SetActive(false);
        prompts.Consent.SceneObject.SetActive(false);
        prompts.AdsNotReady.SceneObject.SetActive(false);
        return prompts;
    }

    /// <summary>Builds the prompts under the managers' own rectangles, registers them and wires them to the backend
    /// client (<see cref="CommonUiController.Initialize"/>): the one call a composition root needs.</summary>
    public static GamePrompts BuildAndRegister(PopupManager popups, OverlayManager overlays)
    {
        // A manager that already has a RectTransform keeps it, and one without gets a new one. The
        // prompts are built afresh on each call, so a second call would add a second set under the
        // same managers.
        var prompts = Build(popups.SceneObject.GetOrAddComponent<RectTransform>(), overlays.SceneObject.GetOrAddComponent<RectTransform>());
        // Registering comes first so that the managers already hold the definitions when the
        // controllers start.
        Register(popups, overlays, prompts);
        CommonUiController.Initialize();
        AdUiController.Initialize();
        return prompts;
    }

    /// <summary>
    /// Pairs each prompt with the key its manager files it under. The update prompt goes to the
    /// popup manager and the rest to the overlay manager, matching the roots they were built under.
    /// </summary>
    public static void Register(PopupManager popups, OverlayManager overlays, GamePrompts prompts)
    {
        popups.AddDefinition(CommonContentTypes.UpdateRequiredPopup, prompts.UpdateRequired);
        overlays.AddDefinition(CommonContentTypes.IDFAAuthorizationOverlay, prompts.Tracking);
        overlays.AddDefinition(CommonContentTypes.LoadingOverlay, prompts.Loading);
        overlays.AddDefinition(CommonContentTypes.NoInternetOverlay, prompts.NoInternet);
        overlays.AddDefinition(ConsentContentType, prompts.Consent);
        overlays.AddDefinition(AdContentTypes.AdsNotReadyOverlay, prompts.AdsNotReady);
    }

    /// <summary>The consent overlay's content type (no shared constant names it).</summary>
    public const string ConsentContentType = "ConsentOverlay";

    /// <summary>
    /// Returns two rectangles with different roles: Root fills the parent and receives the prompt's
    /// component, so deactivating that object hides the whole screen, while Card is the parent for
    /// the visible content. Cards share a width of 920 and differ only in height.
    /// </summary>
    private static (RectTransform Root, RectTransform Card) Screen(RectTransform parent, string name, float cardHeight)
    {
        var root = UiKit.Stretch(UiObjects.CreateElement(name, parent));
        var frame = GameUiBuilder.Frame(root);
        var card = UiKit.Card("Card", frame, Centre, Vector2.Zero, new Vector2(920, cardHeight), UiPalette.Card, radius: 48);
        // The emblem and labels ignore presses, so the card itself takes those that miss a button.
        card.RaycastTarget = true;
        return (root, card.RectTransform);
    }

    /// <summary>
    /// The anchor is the card's top centre and y runs down to the title's middle: -320 with a
    /// height of 100 covers 270 to 370 below the top edge.
    /// </summary>
    private static Text Title(RectTransform card, string value, float y) =>
        UiKit.Label("Title", card, value, 72, UiPalette.Ink, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(820, 100));

    private static Text Body(RectTransform card, string value, float y, float height)
    {
        var text = UiKit.Label("Body", card, value, 44, UiPalette.InkSoft, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(800, height), bold: false);
        // Wrapping replaces the single line that UiKit.Label sets up. Best fit stays on, so text
        // too tall for the box can still shrink from 44 down to 32.
        text.Wrapping = true;
        text.LineSpacing = 1.1f;
        return text;
    }

    /// <summary>
    /// The offsets are tied to the card height of 820. Measured from the top, the emblem covers 50
    /// to 250, the title 270 to 370, the body 385 to 575 and the bottom-anchored button 610 to 770,
    /// so a new height moves the button but not the rest.
    /// </summary>
    private static UpdateRequiredPopup BuildUpdateRequired(RectTransform root)
    {
        var (screen, card) = Screen(root, "UpdateRequiredPopup", 820);
        UiKit.Icon("Emblem", card, GameSprites.Update, new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(200, 200));
        Title(card, "UPDATE REQUIRED", -320);
        Body(card, "A new version of Dodgeball is out. Update the game to keep playing.", -480, 190);
        var popup = screen.SceneObject.AddComponent<UpdateRequiredPopup>();
        var ok = UiKit.Button("UpdateButton", card, "UPDATE", new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(560, 160), UiPalette.Positive);
        // The listener is a method of the popup instance, so the component has to be added before
        // this line.
        ok.OnClick.AddListener(popup.OnOkButtonClicked);
        return popup;
    }

    private static IDFAAuthorizationOverlay BuildTracking(RectTransform root)
    {
        var (screen, card) = Screen(root, "IDFAAuthorizationOverlay", 1040);
        UiKit.Icon("Emblem", card, GameSprites.Shield, new Vector2(0.5f, 1f), new Vector2(0, -140), new Vector2(200, 200));
        // Header and description are created empty and passed to Bind below. The box is 250 high,
        // against 100 in Title, to leave room for wrapped lines.
        var header = UiKit.Label("Header", card, string.Empty, 60, UiPalette.Ink, new Vector2(0.5f, 1f), new Vector2(0, -375), new Vector2(820, 250));
        header.Wrapping = true;
        var description = Body(card, string.Empty, -570, 120);
        // Shares the Allow button's anchor and position but is larger, 760 by 300 against 620 by
        // 160, so it reaches 70 units past the button on every side. It is created before the
        // button, as UiKit.Card does with its shadow.
        var glow = UiKit.Icon("Glow", card, GameSprites.Glow, new Vector2(0.5f, 0f), new Vector2(0, 270), new Vector2(760, 300));
        // UiKit.Icon preserves the aspect; this lets the glow stretch into a wide shape.
        glow.PreserveAspect = false;
        glow.Color = UiPalette.Positive;
        var allow = UiKit.Button("AllowButton", card, "Allow", new Vector2(0.5f, 0f), new Vector2(0, 270), new Vector2(620, 160), UiPalette.Positive);
        var later = UiKit.Button("LaterButton", card, "Later", new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(420, 110), UiPalette.CardLine,
            captionColor: UiPalette.InkSoft, fontSize: 48);
        var overlay = screen.SceneObject.AddComponent<IDFAAuthorizationOverlay>();
        // Later comes before Allow in this call. Both are KesButton, so the compiler would not
        // notice a swap.
        overlay.Bind(header, description, later, allow, glow);
        return overlay;
    }

    private static LoadingOverlay BuildLoading(RectTransform root)
    {
        var screen = UiKit.Stretch(UiObjects.CreateElement("LoadingOverlay", root));
        // The dim layer fills the stretched root rather than the frame and takes presses across
        // the whole screen while the overlay is active.
        UiKit.Fill("Dim", screen, UiPalette.Shade).RaycastTarget = true;
        var frame = GameUiBuilder.Frame(screen);
        var card = UiKit.Card("Card", frame, Centre, Vector2.Zero, new Vector2(520, 420), UiPalette.Glass, radius: 48);
        UiKit.Spinner("Spinner", card.RectTransform, Centre, new Vector2(0, 50), 150, UiPalette.Gold);
        UiKit.Label("Text", card.RectTransform, "Loading...", 52, Color.White, Centre, new Vector2(0, -120), new Vector2(440, 80)).WithShadow();
        return screen.SceneObject.AddComponent<LoadingOverlay>();
    }

    private static NoInternetOverlay BuildNoInternet(RectTransform root)
    {
        var (screen, card) = Screen(root, "NoInternetOverlay", 760);
        UiKit.Icon("Emblem", card, GameSprites.NoSignal, new Vector2(0.5f, 1f), new Vector2(0, -160), new Vector2(220, 220));
        Title(card, "NO INTERNET", -340);
        Body(card, "Check your connection. The game carries on as soon as you are back on line.", -510, 200);
        UiKit.Spinner("Spinner", card, new Vector2(0.5f, 0f), new Vector2(-215, 95), 64, UiPalette.Primary);
        // The spinner's right edge is at -215 + 32 = -183 and this box starts at 70 - 250 = -180,
        // so left alignment keeps the words right beside the ring.
        UiKit.Label("Waiting", card, "Waiting for a connection", 38, UiPalette.Primary, new Vector2(0.5f, 0f), new Vector2(70, 95), new Vector2(500, 60),
            alignment: TextAnchor.MiddleLeft);
        return screen.SceneObject.AddComponent<NoInternetOverlay>();
    }

    private static ConsentOverlay BuildConsent(RectTransform root)
    {
        var (screen, card) = Screen(root, "ConsentOverlay", 900);
        UiKit.Icon("Emblem", card, GameSprites.Shield, new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(200, 200));
        Title(card, "BEFORE YOU PLAY", -320);
        // The colour in the tags repeats the value of UiPalette.Primary as text, so a palette
        // change has to be made here too.
        var links = Body(card,
            $"By playing you agree to our <link=\"{TermsUrl}\"><color=#2F7CF6><b>Terms of Service</b></color></link> and " +
            $"<link=\"{PrivacyUrl}\"><color=#2F7CF6><b>Privacy Policy</b></color></link>. We use your data to improve the game and show ads.",
            -520, 260);
        // UiKit.Label switches raycasts off, but the links can only be pressed if the text
        // receives them.
        links.RaycastTarget = true;
        var overlay = screen.SceneObject.AddComponent<ConsentOverlay>();
        overlay._linkText = links;
        var ok = UiKit.Button("OkButton", card, "OK", new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(520, 160), UiPalette.Primary);
        ok.OnClick.AddListener(overlay.OnOkButtonClicked);
        // The same button has a click listener and also serves as the overlay's CloseButton.
        overlay.CloseButton = ok;
        return overlay;
    }

    private static AdsNotReadyOverlay BuildAdsNotReady(RectTransform root)
    {
        var (screen, card) = Screen(root, "AdsNotReadyOverlay", 720);
        var icon = UiKit.Icon("Emblem", card, GameSprites.Video, new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(170, 170));
        icon.Color = UiPalette.Away;
        Title(card, "VIDEO NOT READY", -300);
        Body(card, "There is no video to watch right now. Please try again in a moment.", -450, 160);
        var overlay = screen.SceneObject.AddComponent<AdsNotReadyOverlay>();
        var ok = UiKit.Button("OkButton", card, "OK", new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(460, 150), UiPalette.Primary);
        // No click listener is added here; the button is only handed over as CloseButton.
        overlay.CloseButton = ok;
        return overlay;
    }
}
