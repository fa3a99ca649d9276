using System.Numerics;
using Talon.Game.LevelFlow;

namespace Talon.Game.Levels;

/// <summary>A place on the map: x and z in metres, and a height above the ground.</summary>
public readonly record struct MapPoint(float X, float Z, float Height)
{
    /// <summary>The point as a vector with the height in Y (above the ground, not yet resolved).</summary>
    public Vector3 ToVector() => new(X, Height, Z);
}

/// <summary>A camera move of a cutscene: from one point to another looking at a target.</summary>
public sealed record CutsceneData(float Seconds, MapPoint From, MapPoint To, MapPoint LookAt, string Caption);

/// <summary>A group of prey placed around a point.</summary>
public sealed record PreySpawn(AnimalType Kind, int Count, MapPoint At, float Spread);

/// <summary>One objective of a mission.</summary>
public sealed record ObjectiveSpec(
    ObjectiveType Type,
    string Statement,
    bool Fading,
    AnimalType Animal,
    int Count,
    IReadOnlyList<PreySpawn> Prey,
    IReadOnlyList<MapPoint> Rings,
    CutsceneData? Cutscene);

/// <summary>One level: where the eagle starts, the clock, the cutscenes and the objectives in order.</summary>
public sealed record MissionData(
    string Title,
    MapPoint Spawn,
    float SpawnYaw,
    float LevelTime,
    string TimeOfDay,
    CutsceneData? OpeningCutscene,
    CutsceneData? ClosingCutscene,
    IReadOnlyList<ObjectiveSpec> Objectives);

/// <summary>The missions of one mode as read from its file; a refused mission is null and has its errors listed.</summary>
public sealed record LevelSet(string File, int Mode, MapPoint Nest, IReadOnlyList<MissionData?> Missions, IReadOnlyList<LevelFileError> Errors);
