using Talon.Engine.Storage;

namespace Talon.Engine.Tests.Storage;

/// <summary>
/// An in-memory disk of one folder that tells what the program has written from what has reached the platters:
/// file data is durable only after a flush of the file, names (creates, renames, deletes) only after a flush of the
/// folder. <see cref="AfterPowerCut"/> gives the disk as it comes back from a power cut, with the not yet durable
/// data of each file dropped, torn, zero-filled or half-written; <see cref="AfterCrash"/> as it is after the process
/// died and the system wrote everything out. <see cref="BeforeStep"/> sees every step and may throw to fail it.
/// </summary>
public sealed class SimulatedDisk : IStorageFiles
{
    private Dictionary<string, Node> _names = new(StringComparer.Ordinal);
    private Dictionary<string, Node> _durableNames = new(StringComparer.Ordinal);

    /// <summary>Called with the step ("open", "write", "flush", "rename", "folder-flush") and its path before it runs.</summary>
    public Action<string, string>? BeforeStep { get; set; }

    /// <summary>Steps run so far.</summary>
    public int Steps { get; private set; }

    public IEnumerable<string> Names => _names.Keys;

    public void CreateDirectory(string path)
    {
    }

    public bool Exists(string path) => _names.ContainsKey(path);

    public byte[] ReadAllBytes(string path) =>
        _names.TryGetValue(path, out var node) ? node.Data.ToArray() : throw new FileNotFoundException(path);

    public Stream Create(string path)
    {
        Step("open", path);
        if (_names.TryGetValue(path, out var node))
        {
            // Opening an existing file for writing truncates the same file in place.
            node.Data.Clear();
        }
        else
        {
            node = new Node();
            _names[path] = node;
        }

        return new NodeStream(this, node, path);
    }

    public void FlushToDisk(Stream stream)
    {
        var s = (NodeStream)stream;
        Step("flush", s.Path);
        s.Node.Durable = s.Node.Data.ToArray();
    }

    public void Rename(string from, string to)
    {
        Step("rename", from);
        if (!_names.Remove(from, out var node))
        {
            throw new FileNotFoundException(from);
        }

        _names[to] = node;
    }

    public void FlushDirectory(string path)
    {
        Step("folder-flush", path);
        _durableNames = new Dictionary<string, Node>(_names, StringComparer.Ordinal);
    }

    public void Delete(string path)
    {
        if (_names.ContainsKey(path))
        {
            Step("delete", path);
            _names.Remove(path);
        }
    }

    public string[] List(string directory, string pattern)
    {
        // Patterns used here are "name*.tmp".
        var star = pattern.IndexOf('*');
        var head = Path.Combine(directory, pattern[..star]);
        var tail = pattern[(star + 1)..];
        return _names.Keys.Where(n => n.StartsWith(head, StringComparison.Ordinal) && n.EndsWith(tail, StringComparison.Ordinal)).ToArray();
    }

    /// <summary>The disk as a process that died mid-step leaves it: every name and byte written so far is there.</summary>
    public SimulatedDisk AfterCrash()
    {
        var disk = new SimulatedDisk();
        foreach (var (name, node) in _names)
        {
            var copy = Node.Of(node.Data.ToArray());
            disk._names[name] = copy;
            disk._durableNames[name] = copy;
        }

        return disk;
    }

    /// <summary>The disk as it comes back from a power cut now: only flushed names, each file's data shaped by <paramref name="tear"/>.</summary>
    public SimulatedDisk AfterPowerCut(Func<byte[], byte[], byte[]> tear)
    {
        var disk = new SimulatedDisk();
        foreach (var (name, node) in _durableNames)
        {
            var written = node.Data.ToArray();
            var content = node.Durable.AsSpan().SequenceEqual(written) ? node.Durable : tear(node.Durable, written);
            var copy = Node.Of(content);
            disk._names[name] = copy;
            disk._durableNames[name] = copy;
        }

        return disk;
    }

    private void Step(string step, string path)
    {
        Steps++;
        BeforeStep?.Invoke(step, path);
    }

    private sealed class Node
    {
        public List<byte> Data { get; } = new();

        public byte[] Durable { get; set; } = Array.Empty<byte>();

        public static Node Of(byte[] content)
        {
            var node = new Node { Durable = content };
            node.Data.AddRange(content);
            return node;
        }
    }

    private sealed class NodeStream(SimulatedDisk disk, Node node, string path) : Stream
    {
        public Node Node { get; } = node;

        public string Path { get; } = path;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => Node.Data.Count;

        public override long Position { get => Node.Data.Count; set => throw new NotSupportedException(); }

        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // A write reaches the disk in two halves, so a failure or a cut can fall in between.
            var half = buffer.Length / 2;
            disk.Step("write", Path);
            Node.Data.AddRange(buffer[..half].ToArray());
            disk.Step("write", Path);
            Node.Data.AddRange(buffer[half..].ToArray());
        }
    }
}
