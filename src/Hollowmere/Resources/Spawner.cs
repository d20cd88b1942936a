using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Tweens;

namespace Hollowmere.Resources;

/// <summary>
/// A spawn point for one animal. Told to respawn, it counts the delay down and then makes its
/// animal, which pops up in a quick scale; when that animal is consumed it asks the animal
/// controller for a replacement. It never counts while it holds an animal.
/// </summary>
public sealed class Spawner : Component
{
    public const float SPAWN_SCALE_DURATION = 0.25f;

    /// <summary>Raised by a spawner whose animal was consumed.</summary>
    // The animals of a world listen to that world's spawners.
    private sealed class Listeners
    {
        public Action<Spawner>? RequestRespawn;
    }

    public static event Action<Spawner>? onRequestRespawn
    {
        add => World.Current.Service<Listeners>().RequestRespawn += value;
        remove => World.Current.Service<Listeners>().RequestRespawn -= value;
    }

    public AnimalTemplate? toSpawnTemplate;
    public float roamRange = 3f;

    /// <summary>While the Cauldron's level is at most this, the spawner is refilled before any other.</summary>
    public int alwaysActiveUntilCauldronLvl = -1;

    /// <summary>While the Cauldron's level is at most this, the spawner belongs to the group of which one is kept stocked.</summary>
    public int includedInRandomUntilCauldronLvl = -1;

    private float _progress;
    private float _respawnTime;
    private Animal? _spawned;

    /// <summary>A respawn is being counted or an animal lives here.</summary>
    public bool Active => _progress < _respawnTime || _spawned != null;

    public Animal? Spawned => _spawned;
    public float RespawnTime => _respawnTime;

    public LootElement.Type GetAnimalType() => toSpawnTemplate?.Type ?? LootElement.Type.Unset;

    public void TriggerRespawn(float respawnTime)
    {
        _respawnTime = respawnTime;
        _progress = 0f;
    }

    protected override void Update()
    {
        if (_spawned != null || _progress >= _respawnTime) return;
        _progress += World.Time.DeltaTime;
        if (_progress >= _respawnTime) Spawn();
    }

    private void Spawn()
    {
        _progress = 0f;
        _respawnTime = 0f;
        if (toSpawnTemplate == null) return;
        var animal = toSpawnTemplate.Template.Instantiate(Transform);
        var t = animal.Transform;
        t.Position = Transform.Position;
        animal.Init(this, roamRange);
        t.LocalScale = Vector3.Zero;
        t.TweenScale(1f, SPAWN_SCALE_DURATION).SetEase(Ease.OutBack);
        _spawned = animal;
        The.Sounds?.animalSpawn?.Play3D(Transform.Position);
    }

    /// <summary>From its animal, as it is thrown into a consumer.</summary>
    public void OnConsumed()
    {
        _spawned = null;
        World.Service<Listeners>().RequestRespawn?.Invoke(this);
    }
}
