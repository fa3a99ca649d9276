using Talon.Engine.Rendering;
using Talon.Game.Settings;

namespace Talon.Desktop.Tests;

public sealed class MultisampleChoiceTests
{
    // The window opens multisampled only where the multisampling shows: the quality has it, the first start is not
    // measuring, and the 3D view is drawn at the window's full size (or the player chose the quality).
    [Theory]
    //          quality   measured chosen renderScale measuredScale --quality  multisampled
    [InlineData("High", false, false, 0, 0, null, false)] // the first start measures
    [InlineData("High", true, false, 0, 100, null, true)] // measured: full size keeps to the target
    [InlineData("High", true, false, 0, 70, null, false)] // measured: only a smaller view keeps to it
    [InlineData("High", true, false, 0, 0, null, true)] // measured by an older game: as the level says
    [InlineData("High", true, true, 0, 70, null, true)] // the player chose High
    [InlineData("High", false, true, 0, 0, null, true)] // chosen before any measurement
    [InlineData("High", true, false, 100, 70, null, true)] // the scale is fixed at full size
    [InlineData("High", true, false, 80, 100, null, false)] // the scale is fixed smaller
    [InlineData("Ultra", false, false, 0, 0, "Ultra", true)] // --quality: no measurement, the player's word
    [InlineData("Medium", true, true, 0, 100, null, false)] // Medium has none
    public void The_window_is_multisampled_only_where_it_shows(string quality, bool measured, bool chosen, int renderScale, int measuredScale, string? option, bool multisampled)
    {
        var settings = new GameSettings { QualityMeasured = measured, QualityChosen = chosen, RenderScale = renderScale, MeasuredScale = measuredScale };
        string[] args = option == null ? [] : ["--quality", option];
        Assert.True(DesktopOptions.TryParse(args, out var options, out var error), error);
        var level = QualitySettings.Levels[QualitySettings.IndexOf(quality)];
        Assert.Equal(multisampled, FrameMonitor.Multisampled(level, settings, options));
    }
}
