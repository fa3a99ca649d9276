using System.Globalization;
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.PrefsWriter;

// A child process for the crash tests: it opens the store in the given folder and writes an increasing counter
// as fast as it can, printing each value once the store has saved it, until it is killed. A second argument picks
// a deliberately broken way of saving ("in-place", "delete-then-rename") to show the tests catch it.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Talon.PrefsWriter FOLDER [correct|in-place|delete-then-rename]");
    return 2;
}

IStorageFiles files = (args.Length > 1 ? args[1] : "correct") switch
{
    "in-place" => BrokenFiles.InPlace(OsStorageFiles.Instance),
    "delete-then-rename" => BrokenFiles.DeleteThenRename(OsStorageFiles.Instance),
    _ => OsStorageFiles.Instance,
};

var log = new DebugLog();
using var store = new FilePreferenceStore(args[0], log, files);
var value = store.GetInt("counter");
// Some bulk, like a real player's file, so a save takes a while.
for (var i = 0; i < 300; i++)
{
    store.SetFloat("filler" + i.ToString(CultureInfo.InvariantCulture), i * 0.5f);
}

store.Flush(wait: true);
Console.WriteLine("ready");
Console.Out.Flush();
while (true)
{
    value++;
    store.SetInt("counter", value);
    store.SetFloat("half", value / 2f);
    store.Flush(wait: true);
    Console.WriteLine(value.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}
