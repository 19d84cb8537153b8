using Engine;

namespace Game;

/// <summary>The scene's pointer input module, giving the pointer data and the objects under a pointer.</summary>
public class ExtendedInputModule : Component
{
    /// <summary>The live module.</summary>
    public static ExtendedInputModule? _instance;

    static ExtendedInputModule() => StaticReset.Register(() =>
    {
        _instance = null;
        Fallback.Clear();
    });

    private readonly Dictionary<int, PointerEventData> pointers = new();

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>The pointer data of a pointer (-1 the primary one), made when missing and filled with this frame's position.</summary>
    public static PointerEventData GetPointerEventData(int pointerId)
    {
        var module = _instance;
        var map = module ? module!.pointers : Fallback;
        if (!map.TryGetValue(pointerId, out var data)) map[pointerId] = data = new PointerEventData { pointerId = pointerId };
        var pos = new System.Numerics.Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        data.position = pos;
        data.pointerCurrentRaycast = Runtime.Current.Events.RaycastTop(pos);
        return data;
    }

    /// <summary>The objects under a pointer, topmost first.</summary>
    public static List<GameObject> GetObjectsUnderPointer(int pointerId)
        => Runtime.Current.Events.RaycastAll(GetPointerEventData(pointerId).position).ToList();

    private static readonly Dictionary<int, PointerEventData> Fallback = new();
}
