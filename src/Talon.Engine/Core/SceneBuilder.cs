namespace Talon.Engine.Core;

/// <summary>
/// Builds a scene's objects in chunks: each <c>yield return</c> ends a chunk and reports the share of the build
/// done so far (0 to 1). A load at once runs every chunk in one go; a background load runs one chunk per frame.
/// </summary>
public delegate IEnumerable<float> SceneBuilder(Scene scene);
