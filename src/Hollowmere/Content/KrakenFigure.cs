using System.Numerics;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Tweens;

namespace Hollowmere.Content;

/// <summary>
/// The Kraken's motion from its animator's state: asleep far below, the body and tentacles rising
/// out of the sea as it emerges, a slow bob and sway while it waits, and the two front tentacles
/// curling up and flinging forward while it feeds.
/// </summary>
public sealed class KrakenFigure : Component
{
    public const float SUNK_DEPTH = 6f;

    public Animator? animator;
    public Transform? body;

    /// <summary>Each tentacle's segments from base to tip (on the body, so they rise with it); the first two are the throwing ones (left, right).</summary>
    public Transform[][] tentacles = [];

    private Vector3 _bodyRest;
    private bool _rested;

    protected override void LateUpdate()
    {
        if (animator?.CurrentState == null || body == null) return;
        if (!_rested) Rest();
        var state = animator.CurrentState.Name;
        // Wrapped so the float keeps its precision over long sessions; the motion's periods are short.
        float time = (float)(World.Time.Time % 3600.0);
        float n = animator.NormalizedTime;
        float phase = Mathx.Clamp01(n);

        float rise = state switch
        {
            KrakenModels.EMERGING => Easing.Evaluate(Ease.OutBack, phase),
            KrakenModels.IDLE or KrakenModels.FEED => 1f,
            _ => 0f,
        };
        float sink = (1f - rise) * SUNK_DEPTH;
        body.LocalPosition = _bodyRest + new Vector3(0f, 0.25f * MathF.Sin(time * 1.3f) * rise - sink, 0f);
        body.LocalRotation = Quat.AngleAxis(4f * MathF.Sin(time * 0.9f), Vector3.UnitZ);

        float feed = state == KrakenModels.FEED ? MathF.Sin(MathF.PI * phase) : 0f;
        for (int i = 0; i < tentacles.Length; i++)
        {
            var chain = tentacles[i];
            if (chain.Length == 0) continue;
            float wave = 18f + 6f * MathF.Sin(time * 1.1f + i);
            bool thrower = i < 2;
            for (int s = 0; s < chain.Length; s++)
            {
                // Each segment bends a little more than the one below it, out of step, so the arm undulates.
                float bend = wave * MathF.Sin(time * 1.7f + i * 1.3f + s * 0.8f) * (0.4f + 0.2f * s);
                float curl = thrower ? feed * (55f - 20f * s) : 0f;
                chain[s].LocalRotation = Quat.AngleAxis(bend * 0.5f - curl, Vector3.UnitX) * Quat.AngleAxis(bend * 0.3f, Vector3.UnitZ);
            }
        }
    }

    private void Rest()
    {
        _rested = true;
        _bodyRest = body!.LocalPosition;
    }
}
