namespace Talon.Game.LevelFlow;

/// <summary>The kinds of prey, in the order the level files number them.</summary>
public enum AnimalType
{
    /// <summary>No animal.</summary>
    none = 0,

    /// <summary>Rabbit.</summary>
    rabbit = 1,

    /// <summary>Chicken.</summary>
    chicken = 2,

    /// <summary>Cheetah.</summary>
    cheetah = 3,

    /// <summary>Gazelle.</summary>
    gazelle = 4,

    /// <summary>Hyena.</summary>
    hyena = 5,

    /// <summary>Gorilla.</summary>
    gorilla = 6,

    /// <summary>Goat.</summary>
    goat = 7,

    /// <summary>Wolf.</summary>
    wolf = 8,

    /// <summary>Cattle.</summary>
    cattle = 9,

    /// <summary>Bear.</summary>
    bear = 10,

    /// <summary>Cassowary.</summary>
    cassowary = 11,

    /// <summary>Crow.</summary>
    crow = 12,

    /// <summary>Red crane.</summary>
    redCrane = 13,

    /// <summary>Blob fish.</summary>
    blobFish = 14,

    /// <summary>Duck.</summary>
    duck = 15,

    /// <summary>Owl.</summary>
    owl = 16,

    /// <summary>Brown fish.</summary>
    brownFish = 17,

    /// <summary>Vulture.</summary>
    vulture = 18,

    /// <summary>Agouti, the forest rodent of the valley floor.</summary>
    agouti = 19,
}
