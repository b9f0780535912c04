using System.Globalization;
using System.Text;
using Hopspire.Engine.Platform;

// Saves the preference file and a second JSON file in a loop, printing each number once both saves returned, for
// the crash-safety test that kills this process at random moments. "once" saves one time (to watch the system calls).
if (args.Length != 2 || args[1] is not ("loop" or "once"))
{
    Console.Error.WriteLine("usage: Hopspire.SaveLoop DATA_DIR loop|once");
    return 2;
}

var dir = args[0];
var store = FilePreferenceStore.InFolder(dir);
var counterFile = Path.Combine(dir, "counter.json");

// A few kilobytes, so that a write takes long enough to be interrupted.
var padding = new string('x', 4096);
for (var n = store.GetInt("COUNTER") + 1; ; n++)
{
    store.SetInt("COUNTER", n);
    store.SetString("PADDING", padding + n.ToString(CultureInfo.InvariantCulture));
    store.Save();
    DurableFile.Write(counterFile, Encoding.UTF8.GetBytes($"{{\"counter\": {n.ToString(CultureInfo.InvariantCulture)}, \"padding\": \"{padding}\"}}"));
    Console.Out.WriteLine(n);
    Console.Out.Flush();
    if (args[1] == "once")
    {
        return 0;
    }
}
