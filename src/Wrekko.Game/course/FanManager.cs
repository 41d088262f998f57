using Wrekko.Engine.Core;
using Wrekko.Game.Session;

namespace Wrekko.Game.Course;

/// <summary>A set of fans of which two different ones run in every run.</summary>
public sealed class FanManager : Component
{
    public FanBehaviour[] fans = Array.Empty<FanBehaviour>();
    public int fanA = -1, fanB = -1;

    private SessionLink _session;

    protected override void Awake() => PickFans();

    protected override void Start()
    {
        _session.Attach(PickFans, null);
    }

    protected override void OnDestroy()
    {
        _session.Detach();
    }

    public void PickFans()
    {
        foreach (var f in fans) f.TurnOffFan();
        int n = fans.Length;
        // a set too small to pick two from runs what it has
        if (n < 2)
        {
            fanA = n == 1 ? 0 : -1; fanB = -1;
            if (n == 1) fans[0].TurnOnFan();
            return;
        }
        fanA = Rng.Range(0, n);
        do fanB = Rng.Range(0, n); while (fanB == fanA);
        fans[fanA].TurnOnFan();
        fans[fanB].TurnOnFan();
    }
}
