using Engine.Storage;

// Usage: PrefsKillChild <store file>
// Each generation g rewrites the store so that every entry names g, then saves and prints "saved g".
// The parent kills this process at random moments and checks that the file holds one whole generation.
var store = new PrefsStore(args[0]);
int gen = store.GetInt("gen");
string filler = new('x', 2048);
Console.Out.WriteLine("ready " + gen);
Console.Out.Flush();
// Ends by itself should the parent never kill it.
var lifetime = System.Diagnostics.Stopwatch.StartNew();
while (lifetime.Elapsed < TimeSpan.FromSeconds(30))
{
    gen++;
    int keys = KeyCount(gen);
    store.SetInt("gen", gen);
    store.SetFloat("half", gen * 0.5f);
    for (int i = 0; i < keys; i++) store.SetString("k" + i, $"{gen}:{i}:{filler}");
    for (int i = keys; i < KeyCount(gen - 1); i++) store.DeleteKey("k" + i);
    store.Save();
    Console.Out.WriteLine("saved " + gen);
    Console.Out.Flush();
}

static int KeyCount(int gen) => gen <= 0 ? 0 : 40 + gen * 7 % 60;
