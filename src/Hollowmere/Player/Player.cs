using System.Numerics;
using Hollowmere.Corruption;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Followers;
using Hollowmere.Persistence;
using Hollowmere.Util;

namespace Hollowmere.Player;

/// <summary>
/// The scene's player: it owns the avatar, hands it the stick input, and answers whether the
/// avatar stands inside the corruption of the saved level.
/// </summary>
public sealed class Player : Component
{
    public const float FOLLOWER_ASSIGN_FX_LIFETIME = 1f;

    public Character? character;

    private readonly Action<Vector2> _onInput;

    public Player() => _onInput = HandleInput;

    public Character? GetCharacter() => character;

    protected override void OnEnable() => Controls.OnInputChanged += _onInput;

    protected override void OnDisable() => Controls.OnInputChanged -= _onInput;

    private void HandleInput(Vector2 input) => character?.HandleInput(input);

    /// <summary>Whether the avatar is within the corruption radius of the saved corruption level.</summary>
    public bool IsCharacterInCorruptedArea()
    {
        if (character == null) return false;
        float r = CorruptionController.RadiusAt(SaveController.data.corruptionLevel);
        return character.Transform.Position.LengthSquared() < r * r;
    }

    /// <summary>A follower asks to walk behind the player.</summary>
    public void AskToFollow(Follower follower)
    {
        character?.Converter?.AddToFollow(follower, false);
        var template = Content.Effects.Named(The.Resources?.database.followerAssignFX);
        if (template == null || PoolManager.PoolHolder == null) return;
        var fx = PoolManager.Spawn(template);
        fx.Transform.Position = follower.Transform.Position;
        fx.Restart();
        PoolManager.ReturnObjectToPool(template, fx, FOLLOWER_ASSIGN_FX_LIFETIME);
    }
}
