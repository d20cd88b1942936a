using Hollowmere.Engine.Core;

namespace Hollowmere.Player;

/// <summary>A part of the player's avatar (movement, picker, body…); the avatar hands itself to each part when it is created.</summary>
public abstract class CharacterComponent : Component
{
    protected Character? _character;

    public Character? Owner => _character;

    public virtual void Init(Character character) => _character = character;
}
