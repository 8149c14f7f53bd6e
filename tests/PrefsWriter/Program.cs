// Saves a growing set of preferences to the file in args[0] forever; prints "ready" after the first save.
using Plume.Engine;

var prefs = new StoredPreferences(args[0]);
for (int round = 1; ; round++)
{
    // Every round rewrites all keys with the round number, so a complete set has one round throughout.
    for (int k = 0; k < 200; k++) prefs.SetString("key" + k, new string('x', 50) + round);
    prefs.SetInt("round", round);
    prefs.Save();
    if (round == 1) Console.WriteLine("ready");
}
