namespace Talon.Engine.Core;

/// <summary>Which per-type hook list a <see cref="ComponentList"/> is; each component keeps its slot in each.</summary>
internal enum HookList
{
    Update,
    Fixed,
    Late,
}

/// <summary>
/// The components that receive one hook, in the order they became active. Removal leaves a hole that is closed
/// after the pass, so a hook may enable or disable components while the list is being walked; components added
/// during a pass are walked from the next pass.
/// </summary>
internal sealed class ComponentList
{
    private readonly Func<Component, bool> _wants;
    private readonly HookList _which;
    private Component?[] _items = new Component?[256];
    private int _holes;
    private int _passDepth;

    public ComponentList(Func<Component, bool> wants, HookList which)
    {
        _wants = wants;
        _which = which;
    }

    public Component?[] Items => _items;

    public int Count { get; private set; }

    public int LiveCount => Count - _holes;

    public void Add(Component component)
    {
        if (!_wants(component) || Slot(component) >= 0)
        {
            return;
        }

        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        SetSlot(component, Count);
        _items[Count++] = component;
    }

    /// <summary>Makes room for <paramref name="count"/> components without growing again.</summary>
    public void Reserve(int count)
    {
        if (count > _items.Length)
        {
            Array.Resize(ref _items, (int)Math.Min(System.Numerics.BitOperations.RoundUpToPowerOf2((uint)count), int.MaxValue));
        }
    }

    public void Remove(Component component)
    {
        var slot = Slot(component);
        if (slot < 0)
        {
            return;
        }

        _items[slot] = null;
        SetSlot(component, -1);
        _holes++;
        if (_passDepth == 0)
        {
            Compact();
        }
    }

    public void BeginPass() => _passDepth++;

    public void EndPass()
    {
        _passDepth--;
        if (_passDepth == 0 && _holes > 0)
        {
            Compact();
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < Count; read++)
        {
            var c = _items[read];
            if (c == null)
            {
                continue;
            }

            SetSlot(c, write);
            _items[write++] = c;
        }

        Array.Clear(_items, write, Count - write);
        Count = write;
        _holes = 0;
    }

    private int Slot(Component c) => _which switch
    {
        HookList.Update => c.UpdateSlot,
        HookList.Fixed => c.FixedSlot,
        _ => c.LateSlot,
    };

    private void SetSlot(Component c, int slot)
    {
        switch (_which)
        {
            case HookList.Update:
                c.UpdateSlot = slot;
                break;
            case HookList.Fixed:
                c.FixedSlot = slot;
                break;
            default:
                c.LateSlot = slot;
                break;
        }
    }
}
