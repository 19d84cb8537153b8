using Engine;

namespace Game;

// The common lookup's asset-pack step: the registry of the pack loader, when packs are in use.
public static partial class HelpFunctions
{
    static partial void LoadFromAssetPack(string key, Type kind, ref object? asset, ref bool found)
    {
        var registry = GameAssetManager.Instance;
        if (!LoadingSceneTransition.Instance || !registry) return;
        // Callers may write the file's extension; the registry keeps paths without it.
        key = StripAssetExtension(key);
        if (!registry!.AssetsContain(key)) return;
        var picture = kind == typeof(Sprite) || kind == typeof(Texture2D);
        var hit = registry.GetAsset(key, picture) ?? (kind == typeof(object) ? registry.GetAsset(key, true) : null);
        if (kind == typeof(Texture2D) && hit is Sprite s) hit = s.texture;
        if (hit is null) return;
        asset = hit;
        found = true;
    }
}
