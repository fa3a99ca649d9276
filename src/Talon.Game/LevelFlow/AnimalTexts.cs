namespace Talon.Game.LevelFlow;

/// <summary>The objective HUD's "what to do" text for hunting each prey kind; kinds without one leave the HUD as it is.</summary>
public static class AnimalTexts
{
    /// <summary>The hunt text of a kind, or null when the kind has none.</summary>
    public static string? HuntText(AnimalType kind) => kind switch
    {
        AnimalType.rabbit => "Hunt Rabbit",
        AnimalType.goat => "Hunt Goat",
        AnimalType.crow => "Hunt Crow",
        AnimalType.redCrane => "Hunt CraneBird",
        AnimalType.blobFish => "Hunt Fish",
        AnimalType.duck => "Hunt Duck",
        AnimalType.owl => "Hunt Owl",
        AnimalType.brownFish => "Hunt BrownFish",
        AnimalType.vulture => "Hunt Vulture",
        _ => null,
    };
}
