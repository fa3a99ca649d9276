/*
 * Checks the PreyKinds table against the AnimalType enum and against itself: which kinds have a
 * row and in what order, how lookups treat unknown numbers, and whether each row's medium, speeds,
 * hunt text and call fit together. The tests only read static data, so they need no scene and can
 * run in any order.
 */
using Talon.Engine.Ai;
using Talon.Game.Ambient;
using Talon.Game.LevelFlow;
using Talon.Game.Prey;

namespace Talon.Game.Tests.Prey;

public class PreyKindsTests
{
    [Fact]
    public void Every_kind_but_none_has_one_row_in_number_order_and_unknown_numbers_have_none()
    {
        // Enum.GetValues returns the kinds in number order, so comparing the two sequences catches
        // a missing, doubled or misplaced row at once.
        Assert.Equal(Enum.GetValues<AnimalType>().Where(k => k != AnimalType.none), PreyKinds.All.Select(r => r.Kind));
        Assert.All(PreyKinds.All, r => Assert.Same(r, PreyKinds.Of(r.Kind)));
        Assert.Equal(PreyKinds.All.Count, PreyKinds.All.Select(r => r.Name).Distinct().Count());
        Assert.False(PreyKinds.TryGet(AnimalType.none, out _));
        // A cast to an enum is not checked, so numbers such as -1 and 99 can reach the lookups.
        // TryGet answers false, while Of throws.
        Assert.False(PreyKinds.TryGet((AnimalType)(-1), out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => PreyKinds.Of((AnimalType)99));
    }

    [Fact]
    public void Every_row_is_consistent_with_its_body_plan()
    {
        foreach (var row in PreyKinds.All)
        {
            // Passed as the message of the checks below, so that a failure inside the loop names
            // the row.
            var what = row.Kind.ToString();
            Assert.False(string.IsNullOrWhiteSpace(row.Name), what);
            Assert.True(row.HuntText is null || row.HuntText.StartsWith("Hunt ", StringComparison.Ordinal), what);
            // Fish are silent; every other kind has a call the valley can play.
            Assert.True((row.Medium == AgentMedium.Water) == (ValleyVoices.CallOf(row.Kind) is null), what);
            // Only walkers fight: the agent strikes a landed eagle from the ground.
            Assert.True(!row.IsPredator || row.Medium == AgentMedium.Ground, what);
            Assert.True(row.RunSpeed > row.WalkSpeed && row.WalkSpeed > 0f, what);
            Assert.True(row.Health > 0 && row.Meal > 0 && row.CatchRadius >= 0.35f, what);
        }
    }

    [Theory]
    [InlineData(AnimalType.rabbit, "Hunt Rabbit")]
    [InlineData(AnimalType.chicken, null)]
    [InlineData(AnimalType.cheetah, null)]
    [InlineData(AnimalType.gazelle, null)]
    [InlineData(AnimalType.hyena, null)]
    [InlineData(AnimalType.gorilla, null)]
    [InlineData(AnimalType.goat, "Hunt Goat")]
    [InlineData(AnimalType.wolf, null)]
    [InlineData(AnimalType.cattle, null)]
    [InlineData(AnimalType.bear, null)]
    [InlineData(AnimalType.cassowary, null)]
    [InlineData(AnimalType.crow, "Hunt Crow")]
    [InlineData(AnimalType.redCrane, "Hunt CraneBird")]
    [InlineData(AnimalType.blobFish, "Hunt Fish")]
    [InlineData(AnimalType.duck, "Hunt Duck")]
    [InlineData(AnimalType.owl, "Hunt Owl")]
    [InlineData(AnimalType.brownFish, "Hunt BrownFish")]
    [InlineData(AnimalType.vulture, "Hunt Vulture")]
    [InlineData(AnimalType.agouti, "Hunt Agouti")]
    public void The_hunt_texts_are_the_games_own(AnimalType kind, string? text)
    {
        // The text cannot be worked out from the kind: redCrane gives "Hunt CraneBird" and
        // blobFish "Hunt Fish". A null means that the row has no hunt text.
        Assert.Equal(text, PreyKinds.Of(kind).HuntText);
    }

    [Fact]
    public void The_agouti_is_a_small_walking_prey_that_squeaks()
    {
        var agouti = PreyKinds.Of(AnimalType.agouti);
        Assert.Equal(("Agouti", AgentMedium.Ground, false), (agouti.Name, agouti.Medium, agouti.IsPredator));
        Assert.InRange(agouti.Length, 0.4f, 0.7f);
        Assert.Same(ValleySounds.Squeak, ValleyVoices.CallOf(AnimalType.agouti));
    }
}
