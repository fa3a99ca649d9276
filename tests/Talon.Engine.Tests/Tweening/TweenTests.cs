/*
 * Tests tweens and easing curves, mostly by stepping a GameHost by hand with fixed frame lengths
 * so that the frame in which a tween ends can be counted. StartHost builds the host,
 * Tweens.Of(host) starts the tweens, and the tests read what was written to the small targets at
 * the bottom. Several of those record the values they receive, so the path can be checked as well
 * as the end. The class joins the "Allocation counts" collection because one test measures
 * allocated bytes and must not run beside others.
 */
using Talon.Engine.Core;
using Talon.Engine.Tweening;

namespace Talon.Engine.Tests.Tweening;

[Collection("Allocation counts")]
public sealed class TweenTests
{
    private const float Dt = 0.1f;

    private static GameHost StartHost(Action<Scene>? build = null)
    {
        var host = new GameHost();
        // Registered before Start, so that the objects made by the callback can be found as soon
        // as the host is returned.
        host.Scenes.Register("t", scene => build?.Invoke(scene));
        host.Start("t");
        return host;
    }

    [Theory]
    [InlineData(1f, 10)]
    [InlineData(0.5f, 20)]
    public void Value_tween_ends_on_its_target_after_its_duration_of_scaled_time(float timeScale, int frames)
    {
        using var host = StartHost();
        host.Time.SetTestScale(timeScale);
        var bar = new Bar { Value = 10f };
        var handle = Tweens.Of(host).Value(bar, 50f, 1f).SetEase(Ease.Linear);
        // One frame before the end: at scale 0.5, 19 frames make 0.95 s of scaled time, so the bar
        // is near 10 + 40 × 0.95 = 48; at scale 1, 9 frames give about 46.
        host.Step(frames - 1, Dt);
        Assert.True(handle.IsActive);
        Assert.InRange(bar.Value, 10.1f, 49.9f);
        host.Step(1, Dt);
        Assert.False(handle.IsActive);
        Assert.Equal(50f, bar.Value);
    }

    [Fact]
    public void At_time_scale_zero_a_tween_holds_its_start_value()
    {
        using var host = StartHost();
        host.Time.SetTestScale(0f);
        var bar = new Bar { Value = 3f };
        var handle = Tweens.Of(host).Value(bar, 50f, 0.5f);
        // Thirty frames are 3 s unscaled, six times the duration, so a tween running on unscaled
        // time would have ended.
        host.Step(30, Dt);
        Assert.True(handle.IsActive);
        Assert.Equal(3f, bar.Value);
        host.Time.SetTestScale(1f);
        host.Step(5, Dt);
        Assert.Equal(50f, bar.Value);
    }

    [Fact]
    public void A_tween_ends_in_the_same_frame_as_a_wait_of_the_same_length_started_together()
    {
        using var host = StartHost(scene => scene.CreateObject("fader").AddComponent<Fader>());
        var fader = host.FindObjectOfType<Fader>()!;
        // Forty frames are about 0.67 s, enough for two fades of 0.25 s, or 15 frames, each.
        host.Step(40, 1f / 60f);
        var alphas = fader.Image.Written;

        // Up to exactly 1 and straight back down: the second fade takes over where the first ended.
        var peak = alphas.IndexOf(1f);
        // IndexOf gives -1 if the fade never wrote exactly 1; anything above 0 also shows that
        // lower values came first.
        Assert.True(peak > 0);
        for (var i = 1; i < alphas.Count; i++)
        {
            Assert.True(i <= peak ? alphas[i] >= alphas[i - 1] : alphas[i] <= alphas[i - 1], $"alpha {i}: {alphas[i - 1]} -> {alphas[i]}");
        }

        Assert.Equal(0f, fader.Image.Color.A);
        Assert.Equal(0.2f, fader.Image.Color.R); // the fade leaves the colour alone
        Assert.Equal(1, fader.FramesFromWaitToPeak);
    }

    [Fact]
    public void Snapping_writes_whole_numbers_only()
    {
        using var host = StartHost();
        var bar = new Bar();
        Tweens.Of(host).Value(bar, 100f, 3f, snapping: true);
        host.Step(200, 1f / 60f);
        Assert.NotEmpty(bar.Written);
        Assert.All(bar.Written, v => Assert.Equal(MathF.Round(v), v));
        Assert.Equal(100f, bar.Written[^1]);
        // A tween that jumped straight to 100 would pass the checks above, so many distinct values
        // must show that it counted up.
        Assert.True(bar.Written.Distinct().Count() > 50);
    }

    [Fact]
    public void Text_tween_reveals_from_the_left_with_digits_and_ends_on_the_exact_RichText()
    {
        using var host = StartHost();
        var label = new Label { Text = "" };
        const string target = " <color=#ffc000>300</color> coins";
        Tweens.Of(host).Text(label, target, 2f).SetEase(Ease.Linear);
        host.Step(10, 0.1f); // half way
        Assert.True(label.RichText);
        var mid = label.Text;
        // The text has its full length from the start: characters not yet revealed are filled in,
        // not left out, and the tags stay whole.
        Assert.Equal(target.Length, mid.Length);
        Assert.Contains("<color=#ffc000>", mid);
        Assert.Contains("</color>", mid);
        var visibleTarget = target.Replace("<color=#ffc000>", "").Replace("</color>", "");
        var visibleMid = mid.Replace("<color=#ffc000>", "").Replace("</color>", "");
        // The visible target " 300 coins" has 10 characters, so half way the first five, " 300 ",
        // are real and the other five must be digits.
        var revealed = visibleTarget.Length / 2;
        Assert.Equal(visibleTarget[..revealed], visibleMid[..revealed]);
        Assert.All(visibleMid[revealed..], c => Assert.True(char.IsAsciiDigit(c)));
        host.Step(10, 0.1f);
        Assert.Equal(target, label.Text);
    }

    [Fact]
    public void Move_y_waits_out_its_delay_then_moves_only_the_height()
    {
        using var host = StartHost(scene => scene.CreateObject("panel"));
        var panel = host.Find("panel")!.Transform;
        panel.Position = new System.Numerics.Vector3(4f, 0f, 2f);
        Tweens.Of(host).MoveY(panel, -200f, 1f, delay: 10f);
        // 99 frames are 9.9 s, just inside the delay; the 11 below bring the total to 11 s, which
        // is delay plus duration.
        host.Step(99, Dt);
        Assert.Equal(0f, panel.Position.Y);
        host.Step(11, Dt);
        Assert.Equal(new System.Numerics.Vector3(4f, -200f, 2f), panel.Position);
    }

    [Fact]
    public void Later_tween_on_the_same_target_ends_at_its_own_target()
    {
        using var host = StartHost();
        var bar = new Bar { Value = 0f };
        Tweens.Of(host).Value(bar, 100f, 0.5f);
        host.Step(1, Dt);
        Tweens.Of(host).Value(bar, 40f, 0.5f);
        // Ten frames outlast both tweens, so a late write by the first would show as 100.
        host.Step(10, Dt);
        Assert.Equal(40f, bar.Value);
    }

    [Fact]
    public void A_tween_on_a_destroyed_component_ends_quietly_without_completing()
    {
        using var host = StartHost(scene => scene.CreateObject("img").AddComponent<ImageLike>());
        var image = host.FindObjectOfType<ImageLike>()!;
        var completed = false;
        var handle = Tweens.Of(host).Fade(image, 0f, 1f).OnComplete(() => completed = true);
        host.Step(2, Dt);
        host.Destroy(image.GameObject);
        // Two seconds, past the tween's full length, so a completion that was still going to
        // happen would have happened by now.
        host.Step(20, Dt);
        Assert.False(handle.IsActive);
        Assert.False(completed);
    }

    [Theory]
    [InlineData(Ease.InBounce)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.InOutBounce)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InElastic)]
    [InlineData(Ease.InExpo)]
    public void Every_curve_starts_at_zero_and_ends_at_one(Ease ease)
    {
        // The 5 is the number of decimal places compared, which leaves room for float rounding in
        // the curves.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    [Fact]
    public void In_bounce_hops_near_the_start_before_rising()
    {
        // The first hop peaks at 1/64 of the change; the curve stays low for the first half.
        Assert.InRange(Easing.Evaluate(Ease.InBounce, 0.0455f), 0.0150f, 0.0160f);
        Assert.True(Easing.Evaluate(Ease.InBounce, 0.5f) < 0.3f);
        Assert.True(Easing.Evaluate(Ease.InBounce, 0.9f) > 0.8f);
    }

    [Fact]
    public void Many_tweens_allocate_nothing_per_frame_once_warm()
    {
        using var host = StartHost(scene => scene.CreateObject("mover"));
        var tweens = Tweens.Of(host);
        var bars = new Bar[500];
        var mover = host.Find("mover")!.Transform;
        for (var i = 0; i < bars.Length; i++)
        {
            bars[i] = new Bar();
        }

        void StartAll()
        {
            for (var i = 0; i < bars.Length; i++)
            {
                // Alternate bars snap, so that both ways of writing a value are measured.
                tweens.Value(bars[i], 100f, 5f, snapping: i % 2 == 0).SetEase(Ease.InBounce);
            }

            tweens.MoveY(mover, 10f, 5f, 0.5f);
        }

        StartAll();
        host.Step(400, 1f / 60f); // run out, so the pool holds them
        StartAll();
        // Well past tiered compilation's call counts before counting.
        host.Step(120, 1f / 60f);
        // Growth of a bar's Written list would count too. A bar written once per frame holds about
        // 420 values here and 480 at the end, within the capacity of 512 reached by doubling, so
        // changing the frame counts can make the test fail by itself.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60, 1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 180 frames are 3 s of a 5 s tween, so all 500 bars and the mover are still running and
        // none ended while bytes were counted.
        Assert.Equal(501, tweens.ActiveCount);
    }

    private sealed class Bar : ITweenFloatTarget
    {
        private float _value;

        public List<float> Written { get; } = new();

        public float Value
        {
            get => _value;
            set
            {
                _value = value;
                // The cap bounds the record only; later writes still change the value.
                if (Written.Count < 10_000)
                {
                    Written.Add(value);
                }
            }
        }
    }

    private sealed class Label : ITweenTextTarget
    {
        public string Text { get; set; } = "";

        public bool RichText { get; set; }
    }

    private sealed class ImageLike : Component, ITweenAlphaTarget
    {
        /// <summary>
        /// Alpha starts at 0 so that a fade to 1 has to rise, and the other parts are not zero so
        /// that a fade changing them would show.
        /// </summary>
        private Color _color = new(0.2f, 0.3f, 0.4f, 0f);

        public List<float> Written { get; } = new();

        public Color Color
        {
            get => _color;
            set
            {
                _color = value;
                Written.Add(value.A);
            }
        }
    }

    private sealed class Fader : Component
    {
        public ImageLike Image = null!;
        /// <summary>
        /// Stays -1 if the coroutine never gets to its end, which a test can tell from both
        /// results, 0 and 1.
        /// </summary>
        public int FramesFromWaitToPeak = -1;

        protected override void Start()
        {
            Image = GameObject.AddComponent<ImageLike>();
            StartCoroutine(FadeInOut());
        }

        private IEnumerator<Wait> FadeInOut()
        {
            // The tween and the wait start in the same frame with the same length, which is the
            // case under test.
            Tweens.Of(Host).Fade(Image, 1f, 0.25f);
            yield return Wait.ForSeconds(0.25f);
            Tweens.Of(Host).Fade(Image, 0f, 0.25f);
            var writes = Image.Written.Count;

            // The first fade writes its end (1) in this frame's tween phase, right after the wait ended.
            yield return Wait.Frame;
            // With 14 writes before the yield, a 1 at index 14 or later was written after the wait
            // ended and gives 1; an earlier one, or none at all, gives 0.
            FramesFromWaitToPeak = Image.Written.IndexOf(1f) >= writes ? 1 : 0;
        }
    }
}
