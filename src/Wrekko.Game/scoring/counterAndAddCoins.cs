using Wrekko.Engine.Core;
using Wrekko.Game.Economy;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Game.Scoring;

/// <summary>A hidden control for testers: unlocks the maps once, and every eleventh press fills the wallet.</summary>
public sealed class counterAndAddCoins : Component
{
    public int counter;
    public string s = "FALSE";
    public bool unlockedOnce;

    public void TryToAddCoins()
    {
        s = RemoteValues.Text("TESTER_VERSION");
        if (s != "TRUE") return;
        if (!unlockedOnce)
        {
            unlockedOnce = true;
            MapManager.instance?.UnlockAllMaps();
        }
        counter++;
        if (counter <= 10) return;
        counter = 0;
        Store.instance?.AddCoins(999999);
        Store.instance?.AddGems(999999);
    }
}
