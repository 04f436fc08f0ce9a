using Engine.Scenes;
using Engine.Tweens;
using Engine.Ui;
using Engine.Ui.Layout;
using Kestrel.Runtime;

namespace Game.Ui;

/// <summary>The skin shop: a sheet of tiles that slides up from the bottom; tapping a tile selects it.</summary>
/// <remarks>Selection is the shop's whole behaviour: no prices, purchases or looks. Each opening of the in-game panel
/// selects a random tile; the sheet opens in 1 s (linear) and closes in 1 s (in-expo) from wherever it is.</remarks>
public sealed class SkinShopController : Behaviour
{
    public const float OpenY = 0f;
    public const float ClosedY = -580f;
    public const float SlideTime = 1f;

    internal RectTransform? _skinShopContainer;
    internal SkinShopElement[] _shopElements = [];
    internal SceneObject? _uiBlocker;

    public bool IsOpen { get; private set; }

    public IReadOnlyList<SkinShopElement> ShopElements => _shopElements;

    public RectTransform? Container => _skinShopContainer;

    public void Bind(RectTransform container, SkinShopElement[] tiles, SceneObject uiBlocker)
    {
        _skinShopContainer = container;
        _shopElements = tiles;
        _uiBlocker = uiBlocker;
    }

    public void Initialize()
    {
        foreach (var tile in _shopElements)
        {
            tile.Initialize();
            tile.ButtonPressed += OnSkinElementPressed;
        }
        if (_shopElements.Length > 0)
            SelectElement(((IList<SkinShopElement>)_shopElements).GetRandomElement());
    }

    public void Dispose()
    {
        foreach (var tile in _shopElements)
        {
            tile.Dispose();
            tile.ButtonPressed -= OnSkinElementPressed;
        }
        if (_skinShopContainer is not null)
            Tweening.Kill(_skinShopContainer);
    }

    public void Toggle(bool toggle)
    {
        if (_skinShopContainer is not { } sheet)
            return;
        Tweening.Kill(sheet);
        _uiBlocker?.SetActive(toggle);
        IsOpen = toggle;
        var at = sheet.AnchoredPosition;
        sheet.TweenAnchoredPosition(at with { Y = toggle ? OpenY : ClosedY }, SlideTime).SetEase(toggle ? Ease.Linear : Ease.InExpo);
    }

    public void SelectElement(SkinShopElement selectedShopElement)
    {
        foreach (var tile in _shopElements)
        {
            if (ReferenceEquals(tile, selectedShopElement))
                tile.Onselect();
            else
                tile.OnDeselect();
        }
    }

    public void OnSkinElementPressed(SkinShopElement shopElement) => SelectElement(shopElement);
}
