using Trazo.Engine.Logging;
using Trazo.Engine.Prefs;
using Trazo.Engine.Tests.Prefs;

// Saves in a tight loop until killed, printing "acked N" once save N is on disk.
// The keys written for a given N are fixed by ProbeValues so that a reader can check a file is not a mix.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Trazo.PrefsKillProbe DATA_DIR");
    return 2;
}

var store = new PreferenceStore(args[0], new FileLog(null));
for (var n = store.GetInt(ProbeValues.CounterKey) + 1; ; n++)
{
    foreach (var (key, value) in ProbeValues.For(n))
    {
        switch (value)
        {
            case int i: store.SetInt(key, i); break;
            case float f: store.SetFloat(key, f); break;
            case string s: store.SetString(key, s); break;
        }
    }
    if (!store.Save()) return 1;
    Console.Out.WriteLine($"acked {n}");
    Console.Out.Flush();
}
