using System.Globalization;
using Talon.Engine.Services;
using Talon.Engine.Storage;

// A child process for the crash tests: it opens the store in the given folder and writes an increasing counter
// as fast as it can, printing each value once the store holds it, until it is killed.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Talon.PrefsWriter FOLDER [START]");
    return 2;
}

var log = new DebugLog();
using var store = new FilePreferenceStore(args[0], log);
var value = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : store.GetInt("counter");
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
