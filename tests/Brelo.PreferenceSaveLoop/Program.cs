using Brelo.Runtime.Logging;
using Brelo.PreferenceSaveLoop;
using Brelo.Runtime.Preferences;

// Usage: Brelo.PreferenceSaveLoop <folder>
// Each round writes the round number under "a" and "b" and a text derived from it under "c", saves, and
// prints the round once the save has returned. The values of one file must always agree with each other.
Log.WriteToConsole = false;
var store = new FilePreferenceStore(args[0]);
var round = store.GetInt("a", 0);
while (true)
{
    round++;
    store.SetInt("a", round);
    store.SetString("c", SaveLoopText.For(round));
    store.SetInt("b", round);
    if (!store.Save())
    {
        return 1;
    }
    Console.Out.WriteLine(round);
    Console.Out.Flush();
}
