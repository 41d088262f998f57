/*
 * Shows the whole pool again, then hides a random few by drawing indexes without replacement.
 * Shuffle runs once from Start and again on each session restart.
 */
using Wrekko.Engine.Core;
using Wrekko.Game.Session;

namespace Wrekko.Game.Course;

/// <summary>A pool of obstacles of which a random few are hidden every run.</summary>
public sealed class RandomObstacles : Component
{
    public List<GameObject> objectsPool = new();
    public List<int> objectsIndexes = new();
    public int amountOfObjectsToTurnOff;
    public int index_;

    private SessionLink _session;

    protected override void Start()
    {
        _session.Attach(Shuffle, null);
        Shuffle();
    }

    protected override void OnDestroy()
    {
        _session.Detach();
    }

    public void Shuffle()
    {
        objectsIndexes.Clear();
        for (int i = 0; i < objectsPool.Count; i++)
        {
            objectsPool[i].SetActive(true);
            objectsIndexes.Add(i);
        }
        // never more than the pool holds
        int n = Math.Min(amountOfObjectsToTurnOff, objectsIndexes.Count);
        for (int k = 0; k < n; k++)
        {
            index_ = Rng.Range(0, objectsIndexes.Count);
            objectsPool[objectsIndexes[index_]].SetActive(false);
            // Dropping the drawn entry keeps the picks distinct: from [0,1,2,3] a draw of 1 hides
            // object 1 and leaves [0,2,3], so a second draw of 1 hides object 2.
            objectsIndexes.RemoveAt(index_);
        }
    }
}
