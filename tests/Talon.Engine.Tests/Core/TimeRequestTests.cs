/*
 * Checks how the game clock works out its time scale from requests held by different parties,
 * instead of letting anyone set it. Requests are created, ask for a scale or a hold, and are
 * released, and the tests read the resulting scale and suspended flag after each change. One test
 * follows requests through scene changes, and another uses reflection to prove which method writes
 * the scale.
 */
using System.Reflection;
using Talon.Engine.Core;

namespace Talon.Engine.Tests.Core;

public class TimeRequestTests
{
    [Theory]
    [InlineData(new float[0], 1f)]
    [InlineData(new[] { 0.5f }, 0.5f)]
    [InlineData(new[] { 0.5f, 0.25f, 2f }, 0.25f)]
    [InlineData(new[] { 0.5f, 0f }, 0f)]
    [InlineData(new[] { 2f }, 2f)]
    public void The_scale_is_the_slowest_request_a_hold_wins_and_none_is_one(float[] asks, float scale)
    {
        var time = new GameTime();
        for (var i = 0; i < asks.Length; i++)
        {
            time.CreateRequest("r" + i).Ask(asks[i]);
        }

        // The result is the smallest ask, not capped at 1: a lone 2 gives 2, while 0.5, 0.25 and 2
        // give 0.25.
        Assert.Equal(scale, time.TimeScale);
    }

    [Fact]
    public void Releasing_a_request_gives_back_what_the_others_ask_and_only_suspending_holds_suspend_play()
    {
        var time = new GameTime();
        var slow = time.CreateRequest("slow motion");
        var pause = time.CreateRequest("pause", suspendsPlay: true);
        var advert = time.CreateRequest("advert", suspendsPlay: true);
        slow.Ask(0.5f);
        pause.Hold();
        advert.Hold();
        Assert.Equal((0f, true), (time.TimeScale, time.PlaySuspended));
        pause.Release();
        // The advert still holds, so releasing the pause changes nothing yet.
        Assert.Equal((0f, true), (time.TimeScale, time.PlaySuspended));
        advert.Release();
        Assert.Equal((0.5f, false), (time.TimeScale, time.PlaySuspended));
        slow.Release();
        // A second release has no effect.
        slow.Release();
        Assert.Equal(1f, time.TimeScale);
        slow.Ask(float.NaN);
        // Not-a-number leaves the scale at 1 rather than spreading into it.
        Assert.Equal(1f, time.TimeScale);
    }

    [Fact]
    public void A_scenes_requests_end_with_the_scene_and_the_hosts_own_outlive_it()
    {
        TimeRequest? level = null;
        using var host = new GameHost();
        host.Scenes.Register("GamePlay", scene => (level = scene.Host.Time.CreateRequest("slow motion", scene: scene)).Ask(0.5f));
        host.Scenes.Register("MainMenu", _ => { });
        host.Start("GamePlay");
        var advert = host.Time.CreateRequest("advert", suspendsPlay: true);
        host.Step();
        Assert.Equal(0.5f, host.Time.TimeScale);
        host.Scenes.LoadNow("MainMenu");
        Assert.False(level!.IsActive);
        Assert.DoesNotContain(level, host.Time.Requests);
        Assert.Equal(1f, host.Time.TimeScale);
        advert.Hold();
        host.Scenes.LoadNow("GamePlay");
        // The rebuilt level asks for 0.5 again, but the advert's hold has outlived the change and
        // wins with 0.
        Assert.Equal(0f, host.Time.TimeScale);
    }

    [Fact]
    public void Nothing_can_set_the_scale_but_a_request()
    {
        var property = typeof(GameTime).GetProperty(nameof(GameTime.TimeScale))!;
        Assert.Null(property.SetMethod);
        // No other member of the clock writes the scale's field: only the one rule that works it out.
        var writers = typeof(GameTime).GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(m => m.GetMethodBody()?.GetILAsByteArray() is { } il && WritesField(il, "_timeScale"))
            .Select(m => m.Name)
            .ToArray();
        // Moving the write to another method, or adding a second writer, fails here. Constructors
        // are not among the methods searched.
        Assert.Equal(["Resolve"], writers);
    }

    // stfld followed by the field's metadata token.
    private static bool WritesField(byte[] il, string field)
    {
        var token = typeof(GameTime).GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.MetadataToken;
        // The match needs one opcode byte and four token bytes, so the last usable start is five
        // bytes from the end.
        for (var i = 0; i + 4 < il.Length; i++)
        {
            if (il[i] == 0x7D && BitConverter.ToInt32(il, i + 1) == token)
            {
                return true;
            }
        }

        return false;
    }
}
