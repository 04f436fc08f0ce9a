using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweens;
using Engine.Ui;
using Engine.Ui.Elements;
using Game.Characters;
using Game.Flow;
using Game.Match;

namespace Game.Ui;

/// <summary>The player's health bar, following the player's character on screen.</summary>
/// <remarks>
/// Each hit takes its damage from the health (never below 0) and tweens the fill from what is shown at that moment to
/// the new share over 0.2 s, after finishing any fill tween still running. After the other updates of every frame the
/// bar moves toward the player's screen point (plus <see cref="_followOffset"/> in the world) by clamp01(frame time × 50).
/// The H key of a development keyboard hides it for good (until pressed again). Main thread only.
/// </remarks>
public sealed class HealthBar : Behaviour
{
    public const float FillTweenTime = 0.2f;
    public const float FollowSharpness = 50f;

    internal Image? _fillImage;
    internal Vector3 _followOffset = new(0f, 2.4f, 0f);
    internal SceneObject? _content;
    private Tween? _progressTweener;
    private SceneNode? _player;
    private float _maxHealthValue = 100f;
    private float _healthValue = 100f;
    private bool _isInitialized;
    private Camera? _camera;
    private bool _healthBarEnabled = true;
    private bool _subscribed;

    public float HealthValue => _healthValue;

    public float MaxHealthValue => _maxHealthValue;

    public bool IsInitialized => _isInitialized;

    public bool HealthBarEnabled => _healthBarEnabled;

    public bool IsShown => _content?.ActiveSelf ?? false;

    /// <summary>Listens for the next match start (the match's player is followed from then on).</summary>
    protected override void OnEnable() => MatchController.MatchStarted += OnMatchStarted;

    protected override void OnDisable()
    {
        MatchController.MatchStarted -= OnMatchStarted;
        Unsubscribe();
    }

    public void Bind(Image fillImage, SceneObject content, Vector3 followOffset)
    {
        _fillImage = fillImage;
        _content = content;
        _followOffset = followOffset;
    }

    /// <summary>At match start: follow the level's player as the main camera sees it, with full health.</summary>
    public void Initialize()
    {
        var match = SceneObject.Scene.FindFirstObjectOfType<MatchController>();
        if (match?.Player is not { } player)
            return;
        Initialize(player.Node, Camera.Main, GameConfig.PlayerHp);
        PlayerController.PlayerTakenDamage += OnPlayerTakenDamage;
        MatchController.MatchEnded += OnMatchEnded;
        _subscribed = true;
    }

    /// <summary>Follows <paramref name="player"/> as <paramref name="camera"/> (or the main camera) sees it, with full health.</summary>
    public void Initialize(SceneNode player, Camera? camera = null, float maxHealth = 100f)
    {
        _camera = camera ?? Camera.Main;
        _player = player;
        InitializeHealth(maxHealth);
        Follow(1f);
        Toggle(true);
        _isInitialized = true;
    }

    public void InitializeHealth(float maxHealth)
    {
        _maxHealthValue = maxHealth;
        _healthValue = maxHealth;
        if (_fillImage is not null)
            _fillImage.FillAmount = 1f;
    }

    public void OnPlayerTakenDamage(int damage) => ApplyDamage(damage);

    public void ApplyDamage(float damage)
    {
        _healthValue = MathF.Max(_healthValue - damage, 0f);
        if (_fillImage is not { } fill)
            return;
        var shown = fill.FillAmount;
        _progressTweener?.Complete();
        var target = _maxHealthValue > 0f ? _healthValue / _maxHealthValue : 0f;
        _progressTweener = Tween.Value(shown, target, FillTweenTime, value => fill.FillAmount = value, fill);
    }

    public void Toggle(bool toggle) => _content?.SetActive(toggle && _healthBarEnabled);

    /// <summary>At match end: stop following and hide.</summary>
    public void Dispose()
    {
        _isInitialized = false;
        MatchController.MatchStarted -= OnMatchStarted;
        Unsubscribe();
        _progressTweener?.Kill();
        _progressTweener = null;
        Toggle(false);
    }

    protected override void Update()
    {
        if (GameInput.GetKeyDown(Key.H))
        {
            _healthBarEnabled = !_healthBarEnabled;
            Toggle(_healthBarEnabled);
        }
    }

    protected override void LateUpdate()
    {
        if (_isInitialized)
            Follow(Math.Clamp(SceneObject.Scene.Host.Time.DeltaTime * FollowSharpness, 0f, 1f));
    }

    private void OnMatchStarted() => Initialize();

    private void OnMatchEnded(TeamController winner) => Dispose();

    private void Unsubscribe()
    {
        if (!_subscribed)
            return;
        PlayerController.PlayerTakenDamage -= OnPlayerTakenDamage;
        MatchController.MatchEnded -= OnMatchEnded;
        _subscribed = false;
    }

    private void Follow(float fraction)
    {
        if (_player is null || _camera is null || !_camera.IsAlive || !_player.SceneObject.IsAlive)
            return;
        var screen = _camera.WorldToScreenPoint(_player.Position + _followOffset);
        if (screen.Z <= 0f)
            return;
        var target = new Vector3(screen.X, screen.Y, Node.Position.Z);
        Node.Position = Vector3.Lerp(Node.Position, target, fraction);
    }
}
