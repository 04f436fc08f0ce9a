/*
 * Lays out a fixed array of rows around the player and fakes a climb by scrolling the other rows
 * past a player row that keeps its slot. UpdateProgress has to run first: it stores the scroll
 * time and the places gained, and fills the rows with the ranks before the climb.
 * ReorderCompetitors then plays a tween sequence whose middle step, StartScrolling, gives the
 * other rows their distance. Those rows move themselves and report each wrap through SentToTop,
 * which hands them new data here.
 */
using Engine.Scenes;
using Engine.Tweens;
using Engine.Ui.Layout;

namespace Game.Ui.Leaderboard;

/// <summary>The table's visible rows and their reordering animation while the player climbs.</summary>
/// <remarks>
/// The player's row grows to 1.1 in 0.5 s; then its rank counts to the new position while every other row scrolls
/// down by the places gained (one more when it passes the player's row) and wraps to the top with a fresh name, flag and
/// a rank one row count better; after the scroll time the player's row shrinks back in 0.5 s and
/// <see cref="OrderingCompleted"/> is raised.
/// </remarks>
public sealed class LeaderboardCompetitorsFrame : Behaviour
{
    public const float CompetitorElementScaleAmount = 1.1f;
    public const float CompetitorElementScaleTime = 0.5f;
    public const float CompetitorElementHeight = 47f;
    public const float GapBetweenCompetitorElements = 8.5f;
    /// <summary>
    /// One row pitch: 47 of height plus 8.5 of gap.
    /// </summary>
    public const float OneUnitMovementAmount = 55.5f;
    /// <summary>
    /// Two and a half row pitches, so the wrap range from minus to plus this value is 277.5, the
    /// pitch of five rows.
    /// </summary>
    public const float BottomToTopTransferringGap = 138.75f;
    public const int CompetitorElementCountAboveTheFirstPosition = 1;

    internal LeaderboardDatabase? _database;
    internal RectTransform? _selfRectTransform;
    internal LeaderboardCompetitorElement[] _competitorElements = [];
    private LeaderboardCompetitorElement? _playerElement;
    private float _reorderingTime;
    private int _progressAmount;
    private int _playerNewPosition;
    private int _playerArrayPosition;

    public event Action? OrderingCompleted;

    /// <summary>The scroll distance that the places gained make: progress × 277.5 ÷ row count.</summary>
    public float MovementAmount => _competitorElements.Length == 0 ? 0f : _progressAmount * (2f * BottomToTopTransferringGap) / _competitorElements.Length;

    public IReadOnlyList<LeaderboardCompetitorElement> CompetitorElements => _competitorElements;

    public LeaderboardCompetitorElement? PlayerElement => _playerElement;

    public int PlayerArrayPosition => _playerArrayPosition;

    public int PlayerNewPosition => _playerNewPosition;

    public float ReorderingTime => _reorderingTime;

    public void Bind(LeaderboardDatabase database, RectTransform selfRectTransform, LeaderboardCompetitorElement[] rows)
    {
        // Rows of an earlier Bind are released first; otherwise binding the same rows again would
        // run OnSentToTop twice per wrap.
        foreach (var row in _competitorElements)
            row.SentToTop -= OnSentToTop;
        _database = database;
        _selfRectTransform = selfRectTransform;
        _competitorElements = rows;
        foreach (var row in rows)
            row.SentToTop += OnSentToTop;
    }

    public void UpdateProgress(int playerCurrentPosition, float movementTime, int progressAmount)
    {
        _reorderingTime = movementTime;
        _progressAmount = progressAmount;
        SetCompetitors(playerCurrentPosition, progressAmount);
    }

    /// <summary>
    /// Does not store progressAmount, while the scroll reads the field, so a climb has to be set up
    /// through UpdateProgress.
    /// </summary>
    public void SetCompetitors(int playerCurrentPosition, int progressAmount)
    {
        _playerNewPosition = playerCurrentPosition - progressAmount;
        // The slot follows from the rank after the climb, since the row stays there throughout:
        // new ranks 1 and 2 give index 1, rank 3 and beyond give index 2.
        _playerArrayPosition = Math.Min(Math.Max(_playerNewPosition, 2), 3) - 1;
        for (var j = 0; j < _competitorElements.Length; j++)
        {
            var row = _competitorElements[j];
            var isPlayer = j == _playerArrayPosition;
            if (isPlayer)
            {
                _playerElement = row;
                // Only the node order changes; the array index still stands for the slot.
                row.Node.SetAsLastSibling();
            }
            // Also takes the player's row out of the mask, and must precede UpdatePosition, which
            // counts visibly only for a row marked as player.
            row.SetIsPlayer(isPlayer);
            row.ShowOuterFrame(isPlayer);
            if (isPlayer)
                row.SetOuterFrame(_playerNewPosition == 1);
            // Ranks are those before the climb: at rank 10 with 4 places gained the slot is 2, so
            // five rows show 8 to 12.
            row.SetData(_database?.GetName(isPlayer) ?? string.Empty, playerCurrentPosition + j - _playerArrayPosition, _database?.GetFlag(isPlayer));
        }
    }

    public void ReorderCompetitors()
    {
        if (_playerElement is not { } player)
            return;
        var grow = player.Node.TweenScale(CompetitorElementScaleAmount, CompetitorElementScaleTime).SetEase(Ease.Linear);
        var shrink = player.Node.TweenScale(1f, CompetitorElementScaleTime).SetEase(Ease.Linear);
        // The interval is read when the sequence is built and matches the time StartScrolling
        // gives the rows. Targeting this object lets Reset kill the sequence.
        Tweening.Sequence()
            .Append(grow)
            .AppendCallback(StartScrolling)
            .AppendInterval(_reorderingTime)
            .Append(shrink)
            .AppendCallback(() =>
            {
                OrderingCompleted?.Invoke();
                player.SetElementMask(true);
            })
            .SetTarget(this);
    }

    /// <summary>
    /// Gives 1 to a row that passes the player's slot during the leftover part of a full cycle. The
    /// distance up to the player wraps round the array: with five rows, slot 2 and 7 places gained,
    /// the remainder is 2, so rows 1 and 0 get 1 while rows 4 and 3, at distances 3 and 4, get 0.
    /// </summary>
    public int GetCompetitorCycleMarginToPlayer(int givenElementIndex)
    {
        var count = _competitorElements.Length;
        if (count == 0)
            return 0;
        var d = _playerArrayPosition - givenElementIndex;
        if (d < 0)
            d += count;
        return d <= _progressAmount % count ? 1 : 0;
    }

    /// <summary>Every row back to where it was built.</summary>
    public void Reset()
    {
        Tweening.Kill(this);
        foreach (var row in _competitorElements)
        {
            // Running tweens are killed before the scale is written, so they cannot overwrite it
            // on a later frame.
            Tweening.Kill(row.Node);
            row.Node.LocalScale = System.Numerics.Vector3.One;
            row.Reset();
        }
    }

    protected override void OnDestroy()
    {
        foreach (var row in _competitorElements)
            row.SentToTop -= OnSentToTop;
    }

    private void StartScrolling()
    {
        if (_playerElement is not { } player)
            return;
        player.UpdatePosition(_playerNewPosition, _reorderingTime);
        var count = _competitorElements.Length;
        for (var i = 0; i < count; i++)
        {
            var row = _competitorElements[i];
            if (ReferenceEquals(row, player))
                continue;
            var margin = GetCompetitorCycleMarginToPlayer(i);
            // The player overtakes this row, so its rank drops by one; OnSentToTop later subtracts
            // from this adjusted value.
            row.Position += margin;
            // The extra pitch skips the slot the player occupies. With 4 places, five rows and
            // margin 1 this is 222 + 55.5 = 277.5, one whole cycle.
            var speedDistance = _progressAmount * (2f * BottomToTopTransferringGap) / count + margin * OneUnitMovementAmount;
            row.StartMoving(speedDistance, _reorderingTime, -BottomToTopTransferringGap, BottomToTopTransferringGap);
        }
    }

    /// <summary>
    /// Runs once per wrap, so a long climb renames a row repeatedly. A row at rank 12 with margin 1
    /// returns as 13 - 5 = 8.
    /// </summary>
    private void OnSentToTop(LeaderboardCompetitorElement row) =>
        row.SetData(_database?.GetName(false) ?? string.Empty, row.Position - _competitorElements.Length, _database?.GetFlag(false));
}
