namespace Talon.Engine.Core;

/// <summary>A handle to a running timed sequence.</summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    internal Sequence(SequenceState state, int id)
    {
        State = state;
        Id = id;
    }

    internal SequenceState? State { get; }

    internal int Id { get; }

    /// <summary>True while the sequence has not finished or been stopped.</summary>
    public bool IsRunning => State != null && State.Id == Id && !State.Done;

    /// <inheritdoc />
    public bool Equals(Sequence other) => State == other.State && Id == other.Id;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);

    /// <inheritdoc />
    public override int GetHashCode() => Id;

    /// <summary>Equality.</summary>
    public static bool operator ==(Sequence left, Sequence right) => left.Equals(right);

    /// <summary>Inequality.</summary>
    public static bool operator !=(Sequence left, Sequence right) => !left.Equals(right);
}
