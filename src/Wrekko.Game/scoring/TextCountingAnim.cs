/*
 * Counts a label up from zero by a fixed step per frame, restarting whenever it is enabled or
 * given a new target.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Sequences;
using Wrekko.Engine.UI;

namespace Wrekko.Game.Scoring;

/// <summary>Counts its text up to a target each time it is enabled.</summary>
public sealed class TextCountingAnim : Component
{
    public int targetInt, baseVal;
    public float baseValFloat, targetFloat, precision = 1f;
    public string stringAtEnd = "";
    public bool isInt = true;
    public Text? targetTxt;
    private Coroutine? _count;

    protected override void Awake() => targetTxt ??= GetComponent<Text>();
    protected override void OnEnable() => Restart();

    public void AnimCounting(int x) { isInt = true; targetInt = x; Restart(); }
    public void AnimCounting(float x) { isInt = false; targetFloat = x; Restart(); }

    private void Restart()
    {
        // Stopped first, so that two counts never write to the same label in turn.
        if (_count is { IsRunning: true }) StopCoroutine(_count);
        if (IsActiveAndEnabled) _count = StartCoroutine(Count());
    }

    private System.Collections.IEnumerator Count()
    {
        // The floor of 0.001 lets the count leave zero even when precision is zero or negative.
        float v = 0f, target = isInt ? targetInt : targetFloat, step = MathF.Max(precision, 1e-3f);
        while (true)
        {
            // Capped at the target: 2.5 with a step of 1 shows 1, 2, 2.5. A target of zero or less
            // is written at once and ends the count.
            v = MathF.Min(v + step, target);
            if (targetTxt is not null)
                targetTxt.Value = (isInt ? ((int)v).ToString(System.Globalization.CultureInfo.InvariantCulture)
                    : v.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)) + stringAtEnd;
            if (v >= target) yield break;
            yield return null;
        }
    }
}
