using System.Numerics;
using Hollowmere.Content.Icons;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.UI;

namespace Hollowmere.UI;

/// <summary>
/// Keeps arrow pointers on the screen layer that lead the player towards world targets. Pointers
/// stay inside a central band of the screen, turn towards their target and fade out when the
/// player is near it.
/// </summary>
public sealed class UIPointerManager : Component
{
    private const float NEAR_DISTANCE_SQUARED = 9f;

    /// <summary>
    /// Villager pointers shown at once, the nearest first. Late in the game dozens of villagers wait
    /// to be converted; an arrow for each would bury the island, so the farther ones fade out.
    /// </summary>
    public const int MAX_FOLLOWER_POINTERS = 3;

    // The left edge stays clear of the inventory column (240 of 1280 units wide) and the pointer's own half width.
    public Vector2 xOffsetMinMax = new(0.24f, 0.85f);
    public Vector2 yOffsetMinMax = new(0.3f, 0.8f);
    public Dictionary<UIPointer.Type, UiSprite?> _pointerIconMap = new();
    public Template<UIPointer>? pointerTemplate;
    public readonly List<UIPointer> _pointerPool = new();
    public int _pointerPoolSize = 5;
    public readonly Dictionary<Transform, UIPointer> _pointerMap = new();
    public Camera? _mainCam, _uiCam;

    protected override void Awake()
    {
        The.PointerManager = this;
        pointerTemplate ??= DefaultTemplate(this);
        if (_pointerIconMap.Count == 0) FillDefaultIcons();
    }

    protected override void Start()
    {
        _mainCam = The.CameraController?.GetMainCamera() ?? Camera.Main;
        _uiCam = The.CameraController?.GetUICamera();
        // Pointers asked for by objects that started first already count towards the pool.
        while (_pointerPool.Count < _pointerPoolSize) CreatePointer();
    }

    /// <summary>Shows (true) or hides (false) the pointer of a target.</summary>
    public void TogglePointer(Transform target, bool value, UIPointer.Type type)
    {
        bool has = _pointerMap.TryGetValue(target, out var pointer);
        if (value)
        {
            if (has) return;
            pointer = FreePointer() ?? CreatePointer();
            pointer.leadsToVillager = target.GameObject.GetComponent<Followers.Follower>() != null;
            pointer.UpdateSprite(_pointerIconMap.GetValueOrDefault(type));
            pointer.GameObject.SetActive(true);
            _pointerMap[target] = pointer;
        }
        else if (has)
        {
            pointer!.GameObject.SetActive(false);
            _pointerMap.Remove(target);
        }
    }

    public bool HasPointer(Transform target) => _pointerMap.ContainsKey(target);

    private UIPointer? FreePointer()
    {
        foreach (var p in _pointerPool)
            if (!p.GameObject.ActiveSelf && !IsAssigned(p)) return p;
        return null;
    }

    private bool IsAssigned(UIPointer pointer)
    {
        foreach (var p in _pointerMap.Values)
            if (p == pointer) return true;
        return false;
    }

    private UIPointer CreatePointer()
    {
        var pointer = pointerTemplate!.Instantiate(Transform, worldPositionStays: false);
        pointer.GameObject.SetActive(false);
        _pointerPool.Add(pointer);
        return pointer;
    }

    protected override void LateUpdate()
    {
        var cam = _mainCam;
        var character = The.Player != null ? The.Player.character : null;
        if (cam == null || _pointerMap.Count == 0) return;
        // Under the level-up camera and the closing overview the whole island is in view: an arrow
        // per villager would only clutter it, so they hide until the play camera is back.
        bool overview = The.CameraController is { } cameras && cameras.ActiveCamera != GameCamera.Player;
        var canvas = GetComponent<Canvas>();
        var canvasSize = canvas != null ? canvas.Size : UiScreen.Size;
        // Nothing in the loop moves the camera or changes the screen.
        var camPos = cam.Transform.Position;
        float screenWidth = Screen.Width, screenHeight = Screen.Height;
        float followerReach = character != null ? NearestFollowersReach(character.Transform.Position) : float.MaxValue;

        foreach (var (target, pointer) in _pointerMap)
        {
            if (!target || !pointer.GameObject.ActiveSelf) continue;
            if (overview)
            {
                if (pointer.canvasGroup != null) pointer.canvasGroup.Alpha = 0f;
                continue;
            }
            var world = target.Position;
            if (world.Z < camPos.Z) world.Z = camPos.Z;

            var screen = cam.WorldToScreenPoint(world);
            var viewport = new Vector2(screen.X / screenWidth, screen.Y / screenHeight);
            // Behind the camera the projection mirrors; the band keeps the pointer on screen either way.
            viewport.X = Math.Clamp(viewport.X, xOffsetMinMax.X, xOffsetMinMax.Y);
            viewport.Y = Math.Clamp(viewport.Y, yOffsetMinMax.X, yOffsetMinMax.Y);
            pointer.Rect.AnchoredPosition = viewport * canvasSize;

            float rotation = 0f;
            float alphaTarget = 1f;
            if (character != null)
            {
                var toPlayer = character.Transform.Position - target.Position;
                rotation = -SignedAngleAboutUp(Vector3.UnitZ, Mathx.NormalizedOrZero(toPlayer));
                float d2 = toPlayer.LengthSquared();
                if (d2 < NEAR_DISTANCE_SQUARED || (pointer.leadsToVillager && d2 > followerReach)) alphaTarget = 0f;
            }
            // The arrow art points up; turned half round it points along the target-to-player
            // direction's reverse, that is from the player towards the target.
            if (pointer.arrow != null) pointer.arrow.Rotation = rotation + 180f;
            pointer.UpdateAlphaLerped(alphaTarget);
        }
    }

    /// <summary>The squared distance from the player to the farthest of the nearest <see cref="MAX_FOLLOWER_POINTERS"/> villagers with a pointer.</summary>
    private float NearestFollowersReach(Vector3 player)
    {
        // The few smallest distances, kept sorted by insertion: no list, nothing allocated.
        Span<float> nearest = stackalloc float[MAX_FOLLOWER_POINTERS];
        nearest.Fill(float.MaxValue);
        foreach (var (target, pointer) in _pointerMap)
        {
            if (!pointer.leadsToVillager || !target || !pointer.GameObject.ActiveSelf) continue;
            float d2 = Vector3.DistanceSquared(player, target.Position);
            for (int i = 0; i < nearest.Length; i++)
            {
                if (d2 >= nearest[i]) continue;
                for (int j = nearest.Length - 1; j > i; j--) nearest[j] = nearest[j - 1];
                nearest[i] = d2;
                break;
            }
        }
        return nearest[^1];
    }

    /// <summary>The angle in degrees from one direction to another about the world up axis, negative when turning left.</summary>
    public static float SignedAngleAboutUp(Vector3 from, Vector3 to)
    {
        if (to.LengthSquared() < 1e-10f) return 0f;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(from), Vector3.Normalize(to)), -1f, 1f)) * Quat.RAD_TO_DEG;
        float sign = Vector3.Cross(from, to).Y < 0f ? -1f : 1f;
        return angle * sign;
    }

    private void FillDefaultIcons()
    {
        UiSprite? Resource(string name) => SpriteAtlasLibrary.TryGet(GameIcons.RESOURCES_ATLAS, out var a) ? a.Get(GameIcons.RESOURCE_PREFIX + name) : null;
        UiSprite? Ui(string name) => SpriteAtlasLibrary.TryGet(GameIcons.UI_ATLAS, out var a) ? a.Get(name) : null;
        _pointerIconMap[UIPointer.Type.Follower] = Resource("Follower");
        _pointerIconMap[UIPointer.Type.Cauldron] = Ui("ui_cauldron");
        _pointerIconMap[UIPointer.Type.ComingSoon] = Ui("ui_ghost");
        _pointerIconMap[UIPointer.Type.Kraken] = Ui("ui_kraken");
        _pointerIconMap[UIPointer.Type.Bridge] = Ui("ui_bridge");
        _pointerIconMap[UIPointer.Type.Wood] = Resource("Wood");
        _pointerIconMap[UIPointer.Type.Stone] = Resource("Stone");
        _pointerIconMap[UIPointer.Type.Mushroom] = Resource("Mushroom");
        _pointerIconMap[UIPointer.Type.Pumpkin] = Resource("Pumpkin");
        _pointerIconMap[UIPointer.Type.Sheep] = Ui("animal_icon_sheep");
        _pointerIconMap[UIPointer.Type.Chicken] = Ui("animal_icon_chicken"); // shares its entry with CWood
        _pointerIconMap[UIPointer.Type.Fish] = Resource("Fish");             // shares its entry with CStone
        _pointerIconMap[UIPointer.Type.CMushroom] = Resource("Corrupted_Mushroom");
        _pointerIconMap[UIPointer.Type.CPumpkin] = Resource("Corrupted_Pumpkin");
        _pointerIconMap[UIPointer.Type.Pickaxe] = Ui("tool_icon_pickaxe");
        _pointerIconMap[UIPointer.Type.Sickle] = Ui("tool_icon_sickle");
    }

    /// <summary>The pointer element: a fading group holding the arrow and the kind's icon.</summary>
    private static Template<UIPointer> DefaultTemplate(UIPointerManager owner) => new("Pointer", () =>
    {
        var go = new GameObject("Pointer");
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = new Vector2(96f, 96f);
        var pointer = go.AddComponent<UIPointer>();
        pointer.canvasGroup = go.AddComponent<FadeGroup>();
        pointer.canvasGroup.Alpha = 0f;
        pointer.canvasGroup.BlocksRaycasts = false;

        var arrowRect = rect.CreateChild("Arrow");
        arrowRect.SizeDelta = new Vector2(96f, 96f);
        pointer.arrow = arrowRect.GameObject.AddComponent<UiImage>();
        pointer.arrow.SetSprite(GameIcons.UI_ATLAS, "ui_arrow");
        pointer.arrow.RaycastTarget = false;

        var iconRect = rect.CreateChild("Icon");
        iconRect.SizeDelta = new Vector2(54f, 54f);
        pointer.icon = iconRect.GameObject.AddComponent<UiImage>();
        pointer.icon.RaycastTarget = false;
        return pointer;
    });
}
