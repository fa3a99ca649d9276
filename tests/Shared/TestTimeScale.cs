using Talon.Engine.Core;

// Shared by the test projects (linked into each); in the root namespace so every test file sees it.
namespace Talon;

/// <summary>A test's own ask for a time scale, made through the same requests the game uses.</summary>
internal static class TestTimeScale
{
    /// <summary>Asks for <paramref name="scale"/> through one request named "test" (1 releases it).</summary>
    public static void SetTestScale(this GameTime time, float scale)
    {
        var request = FindOrMake(time);
        if (scale == 1f)
        {
            request.Release();
        }
        else
        {
            request.Ask(scale);
        }
    }

    private static TimeRequest FindOrMake(GameTime time)
    {
        foreach (var request in time.Requests)
        {
            if (request.Name == "test")
            {
                return request;
            }
        }

        return time.CreateRequest("test");
    }
}
