/*
 * Builds the full-screen card of a house ad once, in the constructor, and then only updates its
 * buttons, countdown text and reward bar as time passes. The owner calls Advance with elapsed real
 * seconds; that adds to Seconds and runs Refresh, which derives the whole visible state from
 * Seconds, Format and RewardEarned. Presses on the two buttons go straight to the delegates passed
 * in. Reaching the reward time does not set RewardEarned here: the owner sets it, and the card
 * follows at the next Advance.
 */
using System.Globalization;
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.UI;

namespace Talon.Engine.Ads;

/// <summary>The full-screen card of a house ad: a dimmed backdrop that takes every press, the creative, a close
/// button that unlocks after a few seconds and, for rewarded ads, a progress bar to the reward.</summary>
internal sealed class HouseAdOverlay
{
    private const int SortingOrder = 10_000;
    private readonly Label _closeLabel;
    private readonly Label? _rewardLabel;
    private readonly Image? _progress;
    /// <summary>
    /// Key of the words now on the labels. Refresh never computes a negative key, so -1 makes its
    /// first call write them.
    /// </summary>
    private int _shownSecond = -1;

    public HouseAdOverlay(GameHost host, AdFormat format, HouseAdCreative creative, float closeAfter, float rewardAfter, Action close, Action click)
    {
        Format = format;
        CloseAfter = closeAfter;
        RewardAfter = rewardAfter;
        var canvas = UiFactory.Canvas(host.KeptScene, "House ad " + format, SortingOrder);
        canvas.AvoidsReservedAreas = false;
        Root = canvas.GameObject;

        var backdrop = UiFactory.Rect(canvas.Transform, "Backdrop", Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch();
        backdrop.GameObject.AddComponent<Image>().Color = new Color(0.04f, 0.06f, 0.08f, 0.94f);

        var card = UiFactory.Panel(backdrop.Transform, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(920f, 500f));
        card.Color = UiTheme.Panel with { A = 0.98f };
        var tag = UiFactory.Label(card.Transform, "Sponsored", "Ad · Talon", 22f, TextAnchor.UpperLeft);
        tag.Color = UiTheme.Muted;
        tag.GameObject.GetComponent<RectTransform>()!.Stretch(24f);

        var art = UiFactory.Rect(card.Transform, "Art", new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(360f, 360f));
        // A creative without BuildArt leaves this area empty.
        creative.BuildArt?.Invoke(art);

        var text = UiFactory.Rect(card.Transform, "Words", new Vector2(1f, 0.5f), new Vector2(-40f, 30f), new Vector2(460f, 300f));
        var headline = UiFactory.Label(text.Transform, "Headline", creative.Headline, 46f, TextAnchor.UpperLeft);
        headline.Bold = true;
        headline.Color = UiTheme.Amber;
        var body = UiFactory.Label(text.Transform, "Body", creative.Body, 28f, TextAnchor.MiddleLeft);
        body.GameObject.GetComponent<RectTransform>()!.Stretch().AnchoredPosition = new Vector2(0f, -50f);

        CallToAction = UiFactory.Button(card.Transform, "Call to action", creative.CallToAction, new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(300f, 72f));
        CallToAction.OnClick.AddListener(click);

        CloseButton = UiFactory.Button(backdrop.Transform, "Close", "", new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(260f, 60f), accent: false);
        // Created with empty text, because Refresh writes the words; the button must still contain
        // a Label for this lookup.
        _closeLabel = CloseButton.GetComponentInChildren<Label>()!;
        CloseButton.OnClick.AddListener(close);

        // The bar and note exist only for rewarded ads. Refresh relies on this when it uses the
        // note without a null check.
        if (format == AdFormat.Rewarded)
        {
            var track = UiFactory.Panel(backdrop.Transform, "Reward track", new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(920f, 20f));
            track.Color = UiTheme.Raised;
            track.CornerRadius = 10f;
            _progress = UiFactory.Panel(track.Transform, "Reward fill", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(920f, 20f));
            _progress.Color = UiTheme.Amber;
            _progress.CornerRadius = 10f;
            _progress.FillMethod = FillMethod.Horizontal;
            _progress.FillAmount = 0f;
            _rewardLabel = UiFactory.Label(backdrop.Transform, "Reward note", "", 26f);
            _rewardLabel.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(920f, 40f));
        }

        // Must run last, since it needs the widgets above; it gives the card its correct state
        // before the first Advance.
        Refresh();
    }

    public GameObject Root { get; }

    public AdFormat Format { get; }

    public Button CloseButton { get; }

    public Button CallToAction { get; }

    public float CloseAfter { get; }

    public float RewardAfter { get; }

    public float Seconds { get; private set; }

    public bool RewardEarned { get; set; }

    public void Advance(float realSeconds)
    {
        Seconds += realSeconds;
        Refresh();
    }

    private void Refresh()
    {
        var rewarded = Format == AdFormat.Rewarded;
        // A rewarded ad can be left at any moment, forfeiting the reward; other formats stay
        // locked until CloseAfter has passed.
        CloseButton.Interactable = rewarded || Seconds >= CloseAfter;
        // In a rewarded ad the click-through stays locked until the reward is earned.
        CallToAction.Interactable = !rewarded || RewardEarned;
        if (_progress != null)
        {
            // A reward time of zero shows a full bar and avoids dividing by zero.
            _progress.FillAmount = RewardAfter > 0f ? Seconds / RewardAfter : 1f;
        }

        // PERF: words change once a second at most, so a frame of an ad builds no strings.
        var left = (int)MathF.Ceiling((rewarded ? RewardAfter : CloseAfter) - Seconds);
        // Adding 1000 makes earning the reward change the key even when the countdown does not:
        // with RewardAfter 15 and Seconds 15 the key goes from 0 to 1000, so "Reward in 0 s" is
        // replaced. This holds for countdowns below 1000 seconds.
        var second = Math.Max(0, left) + (RewardEarned ? 1000 : 0);
        if (second == _shownSecond)
        {
            return;
        }

        _shownSecond = second;
        if (rewarded)
        {
            _closeLabel.Text = RewardEarned ? "Close" : "Skip (no reward)";
            _rewardLabel!.Text = RewardEarned
                ? "Reward earned!"
                : "Reward in " + Math.Max(0, left).ToString(CultureInfo.InvariantCulture) + " s";
        }
        else
        {
            // Rounding up keeps the words in step with the button: with CloseAfter 5, 4.2 seconds
            // gives "Close in 1", and the unlocked wording appears at 5, when the button becomes
            // pressable.
            _closeLabel.Text = left > 0 ? "Close in " + left.ToString(CultureInfo.InvariantCulture) : "Close  X";
        }
    }
}
