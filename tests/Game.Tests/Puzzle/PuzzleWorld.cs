using System.Numerics;
using System.Xml.Linq;
using Engine;
using Game.Tests.AppCore;
using SceneWriter;

namespace Game.Tests.Puzzle;

/// <summary>
/// The controller world with the sample content, playing a puzzle location written by the scene writer from
/// a plan given in the test, under the name Tower (its level file, stand limits and build index 6).
/// </summary>
public sealed class PuzzleWorld : IDisposable
{
    public const string Folder = "testpuzzle";
    public const int TowerIndex = 6;

    public AppWorld App { get; }
    public HeadlessHost Host => App.Host;

    /// <summary>A picture whose every pixel is opaque; red counts its column, green its row (both modulo 256).</summary>
    public static Texture2D Picture(int w, int h, string name)
    {
        var tex = new Texture2D(w, h, name: name);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                tex.SetPixel(x, y, new Color(x % 256 / 255f, y % 256 / 255f, 0.5f, 1));
        return tex;
    }

    /// <summary>A plan of two prepared puzzles of a 400 x 200 picture, cut into 100-unit pieces: swap first, then rotate.</summary>
    public const string TwoKinds = """
        <location scene="Tower" mode="puzzle">
          <mode isAutopuzzle="true" puzzleFonSize="400,200" puzzleSize="100"/>
          <puzzle picture="p1" kind="swap"/>
          <puzzle picture="p2" kind="rotate"/>
        </location>
        """;

    /// <summary>The scene text the writer gives for a plan of this test folder.</summary>
    public static string SceneText(string plan)
    {
        var root = XElement.Parse(plan);
        return Layouts.Write(new LocationPlan
        {
            Folder = Folder,
            Scene = root.Attribute("scene")?.Value ?? "Tower",
            Mode = root.Attribute("mode")?.Value ?? "puzzle",
            Background = "room",
            Width = 1600,
            Height = 1000,
            Objects = [],
            Items = new Dictionary<string, IReadOnlyList<XAttribute>>(),
            ModeValues = root.Element("mode")?.Attributes().ToList() ?? [],
            Lists = [],
            Groups = [],
            ByRules = new HashSet<string>(),
            Decoration = [],
            Root = root,
        });
    }

    /// <summary>Makes the world and plays the plan's scene for its first frames (the cut and the board's fit).</summary>
    public PuzzleWorld(string plan = TwoKinds, int width = 1280, int height = 720, Action<PrefStore>? prefs = null,
        Action<ResourceStore>? resources = null, Func<string, string>? edit = null, bool play = true)
    {
        var text = SceneText(plan);
        if (edit is not null) text = edit(text);
        App = new AppWorld(resources: s =>
        {
            s.Add("Scenes/Tower", text);
            s.Add($"Images/{Folder}/room", Picture(160, 100, "room"));
            foreach (var (name, w, h) in new[] { ("p1", 400, 200), ("p2", 400, 200), ("p3", 800, 600) })
                s.Add($"Images/{Folder}/{name}", Picture(w, h, name));
            resources?.Invoke(s);
        });
        Host.Device.ScreenWidth = width;
        Host.Device.ScreenHeight = height;
        var entries = new List<SceneEntry> { new("PreMenu", _ => { }), new("MainMenu", _ => { }) };
        entries.AddRange(AppWorld.SampleLocations.Select(n => new SceneEntry(n)));
        entries.Add(new SceneEntry("LoadScreen", _ => { }));
        Host.Runtime.Scenes.SetBuildList(entries);
        prefs?.Invoke(Host.Runtime.Prefs);
        Host.Step();
        if (play) Play();
    }

    /// <summary>Loads the puzzle location and runs its set-up, the board's fit, the pieces' arming and the rules' opening pause.</summary>
    public void Play()
    {
        Host.Runtime.Scenes.LoadNow(TowerIndex);
        Host.Step(3);
        Host.StepSeconds(1.6f);
    }

    private PuzzleView View => new(Host);
    public GameLogicPuzzle Mode => View.Mode;
    public List<PuzzlePick> Pieces => View.Pieces;
    public PuzzlePick Piece(int n) => View.Piece(n);
    public PuzzlePick OwnerOfPlace(PuzzlePick at) => View.OwnerOfPlace(at);
    public static Vector2 At(PuzzlePick p) => PuzzleView.At(p);
    public void DragOnto(PuzzlePick from, Vector2 to) => View.DragOnto(from, to);
    public int SolveBySwaps(int limit = 100) => View.SolveBySwaps(limit);
    public int SolveByTaps(int limit = 200) => View.SolveByTaps(limit);
    public IEnumerable<string> Errors => App.LogLines(LogType.Error);

    public void Dispose() => App.Dispose();
}

/// <summary>Points equal within a tolerance.</summary>
public sealed class VectorNear(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector2 v) => 0;
}

/// <summary>The puzzle in play, seen and played with the pointer as a player would.</summary>
public sealed class PuzzleView(HeadlessHost host)
{
    public GameLogicPuzzle Mode => GameLogicPuzzle.Instance!;
    public List<PuzzlePick> Pieces => Mode.Pieces().ToList();
    public PuzzlePick Piece(int n) => Pieces.Single(p => p.name == n.ToString());

    /// <summary>The piece whose home is the given piece's current place.</summary>
    public PuzzlePick OwnerOfPlace(PuzzlePick at) => Pieces.Single(p => Vector2.Distance(p.startPosition, at.Position) < 4f);

    /// <summary>Where a piece is on screen.</summary>
    public static Vector2 At(PuzzlePick p) => HeadlessHost.ScreenPoint(p.gameObject);

    /// <summary>Drags a piece to a screen point with the pointer, then waits for every move to end.</summary>
    public void DragOnto(PuzzlePick from, Vector2 to)
    {
        host.Drag(At(from), to, 6);
        host.StepUntil(() => Pieces.All(p => p.MoveTarget is null), 200);
    }

    /// <summary>Drags the piece that belongs at each wrong place onto it until the puzzle is solved; returns the drags it took.</summary>
    public int SolveBySwaps(int limit = 100)
    {
        var drags = 0;
        while (!Mode.endGame && drags < limit)
        {
            var wrong = Pieces.First(p => !p.IsHome());
            DragOnto(OwnerOfPlace(wrong), At(wrong));
            drags++;
        }
        return drags;
    }

    /// <summary>Taps turned pieces until every one is upright; returns the taps it took.</summary>
    public int SolveByTaps(int limit = 200)
    {
        var taps = 0;
        while (!Mode.endGame && taps < limit)
        {
            var wrong = Pieces.First(p => !p.IsHome());
            host.Tap(At(wrong));
            host.StepUntil(() => !wrong.pushButton, 100);
            taps++;
        }
        return taps;
    }
}
