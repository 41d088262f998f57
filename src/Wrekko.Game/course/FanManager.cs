using Wrekko.Engine;

namespace Wrekko.Game;

/// <summary>A set of fans of which two different ones run in every run.</summary>
public sealed class FanManager : Component
{
    public FanBehaviour[] fans = Array.Empty<FanBehaviour>();
    public int fanA = -1, fanB = -1;

    private GameManager? _gm;

    protected override void Awake() => PickFans();

    protected override void Start()
    {
        _gm = GameManager.Instance;
        if (_gm is not null) _gm.Restart += PickFans;
    }

    protected override void OnDestroy()
    {
        if (_gm is not null) _gm.Restart -= PickFans;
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
