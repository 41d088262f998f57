/*
 * Hides a row of chairs and one object at start, then two independent coroutines reveal them: one
 * walks the array through index_, the other waits a fixed delay.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Sequences;

namespace Wrekko.Game.Course;

/// <summary>Start scenery: cable-way chairs appear one after another; one object switches on after 20 s.</summary>
public sealed class DelayForStart : Component
{
    public GameObject? objectToStart;
    public GameObject?[] ropeWayChairs = Array.Empty<GameObject?>();
    public float timeDelay;
    public int index_;

    public const float ObjectDelay = 20f;

    protected override void Start()
    {
        index_ = 0;
        // Everything is hidden before the sequence begins, so hiding cannot undo a chair the
        // coroutine has shown.
        foreach (var c in ropeWayChairs) c?.SetActive(false);
        if (ropeWayChairs.Length > 0) StartCoroutine(ChairSequence());
        objectToStart?.SetActive(false);
        StartCoroutine(StartObjectLater());
    }

    private System.Collections.IEnumerator ChairSequence()
    {
        while (index_ < ropeWayChairs.Length)
        {
            ropeWayChairs[index_]?.SetActive(true);
            // A timeDelay of 0 counts as unset and gives 5 s between chairs; a value of 2 gives 2
            // s.
            yield return WaitForSecondsRealtime.Of(timeDelay == 0f ? 5f : timeDelay);
            index_++;
        }
    }

    private System.Collections.IEnumerator StartObjectLater()
    {
        yield return WaitForSecondsRealtime.Of(ObjectDelay);
        objectToStart?.SetActive(true);
    }
}
