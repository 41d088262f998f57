using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Time;
using Wrekko.Engine.UI;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scenes;

namespace Wrekko.Game.Scoring;

/// <summary>
/// Flying coins or gems from a button to the wallet read-out. The "particles" are a fixed pool of UI images under
/// this rectangle; each flies on its own life along the progress curve, and the callback fires when all have landed.
/// </summary>
public sealed class CurrencyAnimation : Component
{
    public const int PoolSize = 40;

    public float ParticlesCountMultipler = 1f;
    public RectTransform? videoPosition, noVideoPostion, coinsEnd;
    public Func<float, float> particlesPosCurve = p => p * p * (3f - 2f * p);
    public bool useGems;
    public float startLifetime = 0.9f, spread = 0.35f;

    public Action<int>? action;
    public Vector2 fromPos, toPos;
    public int fromVal, toVal, amount;
    public bool isPlaying, completed;

    private RectTransform? _rt;
    private readonly RectTransform?[] _pool = new RectTransform?[PoolSize];
    private readonly float[] _life = new float[PoolSize], _delay = new float[PoolSize];
    private readonly Vector2[] _jitter = new Vector2[PoolSize];
    private int _live, _prevLive;

    public int LiveParticles => _live;
    /// <summary>How far (canvas units) the flight bows out sideways at its middle.</summary>
    public float arc = 240f;
    private Vector2 _bow = Vector2.UnitY;

    protected override void Awake()
    {
        _rt = GetComponent<RectTransform>();
        for (int i = 0; i < PoolSize; i++)
        {
            // drawn as the coins and gems they are, the same pictures as the wallet's
            var p = Ui.Picture(Transform, "Flying" + i, useGems ? Ui.GemPicture : Ui.CoinPicture, new Vector2(0.5f, 0.5f), Vector2.Zero, 60f).GetComponent<RectTransform>()!;
            p.GameObject.SetActive(false);
            _pool[i] = p;
        }
    }

    /// <summary>A share of the parent's width and height as a position from the parent's centre.</summary>
    public Vector2 RelativeCanvasPosition(Vector2 percentPosition)
    {
        var size = _rt is not null ? UILayout.GetParentSize(_rt) : Vector2.Zero;
        return new Vector2((percentPosition.X - 0.5f) * size.X, (percentPosition.Y - 0.5f) * size.Y);
    }

    public void PlayAnimation(int to, bool afterVideo, Action<int>? callback)
    {
        var start = afterVideo ? videoPosition : noVideoPostion;
        PlayAnimation(0, to, LocalPoint(start), LocalPoint(coinsEnd), callback);
    }

    public void PlayAnimation(int from, int to, Vector2 from2, Vector2 to2, Action<int>? callback)
    {
        action = callback;
        fromPos = from2;
        toPos = to2;
        _bow = Bow(from2, to2, useGems);
        fromVal = from;
        toVal = to;
        isPlaying = true;
        completed = false;
        amount = (int)Math.Min(Math.Round(ParticlesCountMultipler * Math.Abs((double)to - from), MidpointRounding.ToEven), int.MaxValue);
        _live = Math.Min(amount, PoolSize);
        _prevLive = 0;
        for (int i = 0; i < PoolSize; i++)
        {
            var p = _pool[i]!;
            bool on = i < _live;
            p.GameObject.SetActive(on);
            if (!on) continue;
            _life[i] = 0f;
            _delay[i] = i * 0.03f;
            _jitter[i] = new Vector2((Rng.Value - 0.5f) * 160f, (Rng.Value - 0.5f) * 160f);
            p.AnchoredPosition = fromPos + _jitter[i];
        }
    }

    /// <summary>
    /// The side a flight swings out to: square to its way, towards the side its end lies on (gems to the right and
    /// coins to the left when it goes straight up or down).
    /// </summary>
    public static Vector2 Bow(Vector2 from, Vector2 to, bool gems)
    {
        var way = to - from;
        if (way.LengthSquared() < 1e-6f) return Vector2.UnitY;
        var side = Vector2.Normalize(new Vector2(-way.Y, way.X));
        float wanted = MathF.Abs(way.X) > 1f ? MathF.Sign(way.X) : gems ? 1f : -1f;
        return side.X * wanted < 0f ? -side : side;
    }

    // a point of an anchor object in this rectangle's local space (from its centre)
    private Vector2 LocalPoint(RectTransform? anchor)
    {
        if (anchor is null || _rt is null) return Vector2.Zero;
        var c = UILayout.GetRect(anchor).Center;
        var self = UILayout.GetRect(_rt);
        var scale = UILayout.GetScale(_rt);
        var rel = c - self.Center;
        return new Vector2(scale.X != 0 ? rel.X / scale.X : rel.X, scale.Y != 0 ? rel.Y / scale.Y : rel.Y);
    }

    protected override void Update()
    {
        if (!isPlaying) return;
        bool done = true;
        int flying = 0;
        for (int i = 0; i < _live; i++)
        {
            var p = _pool[i]!;
            if (!p.GameObject.ActiveSelf) continue;
            // a coin waiting for its turn is already live: the sound plays once, when the flight starts
            if (_delay[i] > 0f) { _delay[i] -= Time.UnscaledDeltaTime; done = false; flying++; continue; }
            _life[i] += Time.UnscaledDeltaTime;
            float t = MathF.Min(1f, _life[i] / startLifetime);
            if (t < 1f) { done = false; flying++; }
            float c = particlesPosCurve(t);
            // each coin leaves from its own spot around the start and bows out on the way,
            // and the whole flight swings out to one side in a curve instead of going straight across the panel
            p.AnchoredPosition = Vector2.Lerp(fromPos + _jitter[i], toPos, c) + _jitter[i] * MathF.Sin(t * MathF.PI) * spread
                + _bow * (MathF.Sin(c * MathF.PI) * arc);
            if (t >= 1f) p.GameObject.SetActive(false);
        }
        if (flying > _prevLive)
        {
            var sm = SoundManager.instance;
            if (useGems) { if (EndScreenSummary.instance?.gemLoop is { } loop) sm?.PlayAudioOneShot(loop); }
            else sm?.PlayAudioOneShot(sm.coins);
        }
        _prevLive = flying;
        if (!done) return;
        isPlaying = false;
        completed = true;
        _prevLive = 0;
        action?.Invoke(toVal);
    }
}
