using Engine;

namespace Game.Demo;

/// <summary>The demo's title line: the prompt and how many objects were found.</summary>
public sealed class DemoCounter : Component
{
    public string prompt = "Tap the objects";
    public int total = 3;

    public int Found { get; private set; }

    protected override void Start() => Show();

    /// <summary>Counts one more object as found.</summary>
    public void Add()
    {
        Found = Math.Min(total, Found + 1);
        Show();
    }

    private void Show()
    {
        var text = GetComponent<Text>();
        if (text is not null) text.text = $"{prompt}  \u2605 {Found}/{total}";
    }
}
