using System.Diagnostics;
using System.Globalization;
using Talon.Engine.Services;

namespace Talon.Engine.Storage;

/// <summary>
/// The preference store on disk: <c>prefs.json</c> in the data folder, with the previous good file as
/// <c>prefs.json.bak</c>. Reads and writes touch memory only; a writer thread commits the latest values
/// (temporary files flushed to disk, atomic renames, a folder flush), coalescing bursts of writes, so no frame waits
/// on the disk. The frame's side of a save is a copy of the values into lists kept for it, under the store's lock;
/// a write wakes the writer only when it is idle. Writes inside a batch (<see cref="BeginBatch"/>) are saved together
/// once the batch ends, never half of them. A corrupt file is moved aside, never deleted, and the backup is tried; a file from a newer version is
/// kept as it is; a folder that cannot be written leaves the store running from memory.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore, IDisposable
{
    /// <summary>Name of the preference file in its folder.</summary>
    public const string FileName = "prefs.json";

    private readonly object _gate = new();
    private readonly DebugLog _log;
    private readonly DurableFile _file;
    private readonly string _path;
    private readonly string _backupPath;
    // PERF: the live values are kept in hash maps with room made ahead, so a key set for the first time in play (the
    // first coins of a run) allocates nothing; the sorted form the file needs is made by the writer from its copy.
    private const int RoomForKeys = 512;
    private readonly Dictionary<string, int> _ints = new(RoomForKeys, StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(RoomForKeys, StringComparer.Ordinal);
    private readonly Dictionary<string, string> _kept = new(StringComparer.Ordinal);
    private readonly Thread? _writer;
    private long _version;
    private long _committedVersion;
    private bool _memoryOnly;
    private bool _stopping;
    private DateTime _retryAt = DateTime.MinValue;
    private DateTime _nextCommit = DateTime.MinValue;
    private bool _flushAsked;

    // The writer's waits are measured on a clock that does not jump when the system's clock is set (a clock put back
    // an hour would otherwise hold every save for that hour). Never DateTime.MinValue, which means "not due".
    private static DateTime Now => DateTime.UnixEpoch + Stopwatch.GetElapsedTime(0);
    private int _batchDepth;
    private bool _writerIdle;

    // The values as the writer saves them, copied under the lock into lists that keep their room from save to save.
    private readonly List<KeyValuePair<string, int>> _savedInts = new();
    private readonly List<KeyValuePair<string, float>> _savedFloats = new();
    private readonly List<KeyValuePair<string, string>> _savedKept = new();

    /// <summary>Opens (or starts) the store in <paramref name="folder"/>.</summary>
    /// <param name="folder">The data folder.</param>
    /// <param name="log">Where problems are told.</param>
    /// <param name="files">The file operations (the real disk when null).</param>
    /// <param name="startWriter">False to commit only on <see cref="CommitOnce"/> and <see cref="Flush"/> (tests, tools).</param>
    public FilePreferenceStore(string folder, DebugLog log, IStorageFiles? files = null, bool startWriter = true)
    {
        _log = log;
        Folder = folder;
        _file = new DurableFile(folder, FileName, "Preferences", log, files);
        _path = _file.FilePath;
        _backupPath = _file.BackupPath;
        if (!_file.TryCreateFolder(out var problem))
        {
            _memoryOnly = true;
            _log.Error($"Preferences folder '{folder}' cannot be created ({problem}); preferences are kept in memory for this run.");
        }

        if (!_memoryOnly)
        {
            _file.RemoveStrayTemporaries();
            Load();
        }

        if (startWriter && !_memoryOnly)
        {
            _writer = new Thread(WriterLoop) { IsBackground = true, Name = "Preferences writer" };
            _writer.Start();
        }
    }

    /// <summary>The data folder.</summary>
    public string Folder { get; }

    /// <summary>Shortest time between two saves of a stream of changes; a flush saves at once.</summary>
    public TimeSpan CommitInterval { get; set; } = TimeSpan.FromSeconds(0.75);

    /// <summary>How long the writer waits after a failed save before it tries again (a flush tries at once).</summary>
    public TimeSpan RetryInterval { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>True when the store gave up on the disk and keeps values in memory only.</summary>
    public bool IsMemoryOnly
    {
        get
        {
            lock (_gate)
            {
                return _memoryOnly;
            }
        }
    }

    /// <summary>True while some change has not reached the disk.</summary>
    public bool HasPendingChanges
    {
        get
        {
            lock (_gate)
            {
                return _version != _committedVersion && !_memoryOnly;
            }
        }
    }


    /// <inheritdoc />
    public int GetInt(string key)
    {
        lock (_gate)
        {
            return _ints.GetValueOrDefault(key);
        }
    }

    /// <inheritdoc />
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_ints.TryGetValue(key, out var old) && old == value)
            {
                return;
            }

            _ints[key] = value;
            Changed();
        }
    }

    /// <inheritdoc />
    public float GetFloat(string key)
    {
        lock (_gate)
        {
            return _floats.GetValueOrDefault(key);
        }
    }

    /// <inheritdoc />
    public bool HasFloat(string key)
    {
        lock (_gate)
        {
            return _floats.ContainsKey(key);
        }
    }

    /// <inheritdoc />
    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!float.IsFinite(value))
        {
            _log.Warning($"Preference '{key}' not stored: {value} is not a finite number.");
            return;
        }

        lock (_gate)
        {
            if (_floats.TryGetValue(key, out var old) && old.Equals(value))
            {
                return;
            }

            _floats[key] = value;
            Changed();
        }
    }

    /// <inheritdoc />
    public PreferenceBatch BeginBatch()
    {
        lock (_gate)
        {
            _batchDepth++;
        }

        return new PreferenceBatch(this);
    }

    /// <inheritdoc />
    public void EndBatch()
    {
        lock (_gate)
        {
            if (_batchDepth == 0)
            {
                return;
            }

            _batchDepth--;
            if (_batchDepth == 0 && _version != _committedVersion)
            {
                WakeWriter();
            }
        }
    }

    /// <inheritdoc />
    public void Flush(bool wait = false)
    {
        if (_writer == null)
        {
            CommitOnce();
            return;
        }

        lock (_gate)
        {
            // A flush saves at once, and tries a failed save again (once only when it waits). Inside a batch it saves
            // once the batch ends, so a flush from inside does not wait for it.
            _retryAt = DateTime.MinValue;
            _flushAsked = true;
            Monitor.PulseAll(_gate);
            var deadline = Now.AddSeconds(5);
            while (wait && _version != _committedVersion && !_memoryOnly && _retryAt == DateTime.MinValue && _batchDepth == 0)
            {
                var left = deadline - Now;
                if (left <= TimeSpan.Zero)
                {
                    _log.Error("Preferences did not reach the disk within 5 s.");
                    return;
                }

                Monitor.Wait(_gate, left);
            }
        }
    }

    /// <summary>
    /// Commits what is pending now, on the calling thread; false when the disk refused it. Inside a batch nothing is
    /// saved (the batch's end saves it whole).
    /// </summary>
    public bool CommitOnce()
    {
        long version;
        var snapshot = new PreferenceValues();
        lock (_gate)
        {
            if (_memoryOnly || _version == _committedVersion || _batchDepth > 0)
            {
                return true;
            }

            // Only the copy is made under the lock; the writes of a frame wait for nothing more.
            Copy(_ints, _savedInts);
            Copy(_floats, _savedFloats);
            Copy(_kept, _savedKept);
            version = _version;
        }

        Fill(_savedInts, snapshot.Ints);
        Fill(_savedFloats, snapshot.Floats);
        Fill(_savedKept, snapshot.Kept);
        var ok = _file.Commit(snapshot.Serialize());
        lock (_gate)
        {
            _nextCommit = Now + CommitInterval;
            if (ok)
            {
                _committedVersion = Math.Max(_committedVersion, version);
                _retryAt = DateTime.MinValue;
            }
            else
            {
                _retryAt = Now + RetryInterval;
            }

            Monitor.PulseAll(_gate);
        }

        return ok;
    }

    /// <summary>Flushes and stops the writer. A batch left open is ended first (and told of), so its writes are kept.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_batchDepth > 0)
            {
                _log.Warning("Preferences: a batch of changes was still open when the store closed; it is saved as it stands.");
                _batchDepth = 0;
            }
        }

        Flush(wait: true);
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }

        _writer?.Join(TimeSpan.FromSeconds(5));
    }

    // The writer waiting for a save that is due later wakes by itself; only an idle one is woken, and not inside a
    // batch, so a stream of writes (one a frame) costs no wake-up a frame.
    private void Changed()
    {
        _version++;
        if (_batchDepth == 0)
        {
            WakeWriter();
        }
    }

    private void WakeWriter()
    {
        if (_writerIdle)
        {
            _writerIdle = false;
            Monitor.PulseAll(_gate);
        }
    }

    private static void Copy<T>(Dictionary<string, T> from, List<KeyValuePair<string, T>> into)
    {
        into.Clear();
        foreach (var pair in from)
        {
            into.Add(pair);
        }
    }

    private static void Fill<T>(List<KeyValuePair<string, T>> from, SortedDictionary<string, T> into)
    {
        foreach (var (key, value) in from)
        {
            into[key] = value;
        }
    }

    private void WriterLoop()
    {
        while (true)
        {
            lock (_gate)
            {
                while (true)
                {
                    var pending = _version != _committedVersion && !_memoryOnly;
                    if (_stopping && (!pending || _retryAt != DateTime.MinValue))
                    {
                        return;
                    }

                    if (pending && _batchDepth == 0)
                    {
                        var due = _flushAsked || _stopping ? _retryAt : (_retryAt > _nextCommit ? _retryAt : _nextCommit);
                        var wait = due - Now;
                        if (wait <= TimeSpan.Zero)
                        {
                            _flushAsked = false;
                            break;
                        }

                        Monitor.Wait(_gate, wait);
                        continue;
                    }

                    // Nothing to save, or a batch still open: wait for a change, a batch's end, a flush or the stop.
                    _writerIdle = true;
                    Monitor.Wait(_gate);
                    _writerIdle = false;
                }
            }

            CommitOnce();
        }
    }

    private void Load()
    {
        var kind = TryRead(_path, out var values, out var bytes, out var problem);
        if (kind == PreferenceFileKind.Good)
        {
            Adopt(values, bytes);
            return;
        }

        if (kind == PreferenceFileKind.Newer)
        {
            // Never overwrite what a newer game wrote: keep its file as it is and carry its values on.
            var kept = KeepAside(_path, "newer");
            Adopt(values, null);
            _version++;
            _log.Warning($"Preferences file '{_path}' {problem}; it was kept as '{kept}' and the game goes on with what it could read.");
            return;
        }

        var mainExists = problem != null;
        if (mainExists)
        {
            var aside = KeepAside(_path, "corrupt");
            _log.Error($"Preferences file '{_path}' is corrupt ({problem}); it was kept as '{aside}'.");
        }

        var backupKind = TryRead(_backupPath, out values, out _, out var backupProblem);
        if (backupKind != PreferenceFileKind.Corrupt)
        {
            Adopt(values, null);
            // Rewrite the main file from the backup at the first chance.
            _version++;
            _log.Warning(mainExists
                ? $"Preferences: corrupt, backup loaded from '{_backupPath}'."
                : $"Preferences: '{_path}' is missing, backup loaded from '{_backupPath}'.");
            return;
        }

        if (backupProblem != null)
        {
            var aside = KeepAside(_backupPath, "corrupt");
            _log.Error($"Preferences backup '{_backupPath}' is corrupt too ({backupProblem}); it was kept as '{aside}'. Starting fresh.");
        }
        else if (mainExists)
        {
            _log.Error("Preferences: no backup to fall back on. Starting fresh.");
        }
    }

    private void Adopt(PreferenceValues values, byte[]? bytes)
    {
        foreach (var (k, v) in values.Ints)
        {
            _ints[k] = v;
        }

        foreach (var (k, v) in values.Floats)
        {
            _floats[k] = v;
        }

        foreach (var (k, v) in values.Kept)
        {
            _kept[k] = v;
        }

        // A file already holding many keys still leaves room for new ones.
        _ints.EnsureCapacity(_ints.Count + RoomForKeys);
        _floats.EnsureCapacity(_floats.Count + RoomForKeys);

        _file.OnDisk = bytes;
    }

    /// <summary>Corrupt with a null problem when the file is absent; corrupt with a problem when it is unreadable or bad.</summary>
    private PreferenceFileKind TryRead(string path, out PreferenceValues values, out byte[] bytes, out string? problem)
    {
        values = new PreferenceValues();
        if (!_file.TryReadBytes(path, out bytes, out problem))
        {
            return PreferenceFileKind.Corrupt;
        }

        var kind = PreferenceValues.Read(bytes, out values, out var reason);
        problem = kind == PreferenceFileKind.Good ? null : reason;
        return kind;
    }

    private string KeepAside(string path, string why)
    {
        var aside = _file.KeepAside(path, why);
        if (aside != null)
        {
            return aside;
        }

        lock (_gate)
        {
            _memoryOnly = true;
        }

        return path;
    }
}
