// Writes a settings store from a process of its own, so the engine tests can check that a store
// saved by one run of the game is read back by the next.
using Ringfall.Engine;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Ringfall.StoreProbe <settings file>");
    return 2;
}

Prefs.Open(args[0]);
Prefs.SetInt("level", 12);
Prefs.SetInt("Level", -7);
Prefs.SetFloat("mapY", -3.25f);
Prefs.SetFloat("adbreak", 0.1f);
Prefs.SetString("selectColor", "#FF8800");
Prefs.SetString("note", "Veri Başarıyla Gönderildi! \"quoted\"\n");
return Prefs.Save() ? 0 : 1;
