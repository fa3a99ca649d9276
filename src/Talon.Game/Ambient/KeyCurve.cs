using System.Numerics;

namespace Talon.Game.Ambient;

/// <summary>A curve of time to value through keys, straight between them and flat beyond the ends.</summary>
public sealed class KeyCurve
{
    private readonly Vector2[] _keys;

    /// <summary>A curve through <paramref name="keys"/> (time, value), in any order.</summary>
    public KeyCurve(params Vector2[] keys)
    {
        _keys = (Vector2[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.X.CompareTo(b.X));
    }

    /// <summary>A flat curve.</summary>
    public static KeyCurve Constant(float value) => new(new Vector2(0f, value));

    /// <summary>The value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        if (_keys.Length == 0)
        {
            return 0f;
        }

        if (time <= _keys[0].X)
        {
            return _keys[0].Y;
        }

        for (var i = 1; i < _keys.Length; i++)
        {
            if (time <= _keys[i].X)
            {
                var a = _keys[i - 1];
                var b = _keys[i];
                var t = b.X > a.X ? (time - a.X) / (b.X - a.X) : 1f;
                return a.Y + (b.Y - a.Y) * t;
            }
        }

        return _keys[^1].Y;
    }
}
