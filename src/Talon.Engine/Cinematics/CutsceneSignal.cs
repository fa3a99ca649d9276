using System.Reflection;
using Talon.Engine.Core;

namespace Talon.Engine.Cinematics;

/// <summary>
/// A signal at a time of a cutscene: it calls the operation <see cref="Operation"/> on <see cref="Receiver"/>, with
/// <see cref="Argument"/> when the operation takes one (a number, a text, an object or a component such as the
/// cutscene player itself). This is how scene data calls <c>GetDirector(director)</c> and <c>GetSkipTime(seconds)</c>.
/// </summary>
public sealed class CutsceneSignal
{
    private MethodInfo? _method;
    private object?[]? _arguments;
    private bool _resolved;

    /// <summary>Creates a signal.</summary>
    public CutsceneSignal(double time, Component receiver, string operation, object? argument = null)
    {
        Time = time;
        Receiver = receiver;
        Operation = operation;
        Argument = argument;
    }

    /// <summary>When it fires, in seconds.</summary>
    public double Time { get; }

    /// <summary>The component whose operation is called.</summary>
    public Component Receiver { get; }

    /// <summary>The operation's name.</summary>
    public string Operation { get; }

    /// <summary>The argument passed to an operation that takes one.</summary>
    public object? Argument { get; }

    /// <summary>Fires even when a jump skips over it.</summary>
    public bool Retroactive { get; init; }

    internal void Fire(GameHost host)
    {
        if (Receiver.IsDestroyed)
        {
            return;
        }

        if (!_resolved)
        {
            Resolve(host);
        }

        if (_method == null)
        {
            return;
        }

        try
        {
            _method.Invoke(Receiver, _arguments);
        }
        catch (TargetInvocationException e) when (host.CatchHookExceptions && e.InnerException != null)
        {
            host.Log.Error($"Signal '{Operation}' on {Receiver} failed: {e.InnerException}");
        }
    }

    private void Resolve(GameHost host)
    {
        _resolved = true;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var method in Receiver.GetType().GetMethods(flags))
        {
            if (method.Name != Operation)
            {
                continue;
            }

            var parameters = method.GetParameters();
            if (parameters.Length == 0 && Argument == null)
            {
                _method = method;
                _arguments = null;
                return;
            }

            if (parameters.Length == 1 && TryConvert(Argument, parameters[0].ParameterType, out var converted))
            {
                _method = method;
                _arguments = [converted];
                return;
            }
        }

        host.Log.Error($"Signal '{Operation}' has no matching operation on {Receiver.GetType().Name}.");
    }

    private static bool TryConvert(object? value, Type type, out object? converted)
    {
        converted = value;
        if (value == null)
        {
            return !type.IsValueType;
        }

        if (type.IsInstanceOfType(value))
        {
            return true;
        }

        if (value is IConvertible && (type == typeof(float) || type == typeof(double) || type == typeof(int) || type == typeof(bool)))
        {
            converted = Convert.ChangeType(value, type, System.Globalization.CultureInfo.InvariantCulture);
            return true;
        }

        return false;
    }
}
