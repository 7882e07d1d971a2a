using Shredline.Engine.Storage;

namespace Shredline;

/// <summary>
/// --store-soak DIR: saves a progress file again and again, as fast as it can, until the process is
/// killed. Every save holds a counter and 200 keys derived from it, so whoever opens the file after a
/// kill can tell a whole save from a broken one.
/// </summary>
public static class StoreSoak
{
    public const int Keys = 200;

    public static int Run(string dir)
    {
        Directory.CreateDirectory(dir);
        var store = KeyValueStore.Open(DataPaths.ProgressFilePath(dir), m => Console.Error.WriteLine(m));
        int counter = store.GetInt("counter", 0);
        Console.Out.WriteLine("soaking");
        Console.Out.Flush();
        while (true)
        {
            counter++;
            store.SetInt("counter", counter);
            for (int i = 0; i < Keys; i++)
            {
                store.SetInt("int" + i, counter + i);
                store.SetString("text" + i, new string((char)('a' + (counter + i) % 26), 1 + (counter + i) % 40));
            }
            store.Flush();
        }
    }

    /// <summary>True when a store holds one whole save of the soak.</summary>
    public static bool IsWholeSave(KeyValueStore store)
    {
        int counter = store.GetInt("counter", -1);
        if (counter <= 0) return store.Count == 0;
        for (int i = 0; i < Keys; i++)
        {
            if (store.GetInt("int" + i, -1) != counter + i) return false;
            if (store.GetString("text" + i) != new string((char)('a' + (counter + i) % 26), 1 + (counter + i) % 40)) return false;
        }
        return true;
    }
}
