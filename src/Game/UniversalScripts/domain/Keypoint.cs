using System.Globalization;
using System.Numerics;

namespace Game;

/// <summary>One step of a keyframe animation.</summary>
public class Keypoint
{
    /// <summary>The pos value of a keyframe that does not move.</summary>
    public static readonly Vector3 NoMove = new(-1, -1, -1);

    /// <summary>Duration in seconds; 0 marks a wait point.</summary>
    public float deltaTime;
    /// <summary>Target scale on all axes; -1 leaves the scale.</summary>
    public float scale = -1;
    /// <summary>Target alpha; -1 leaves the alpha.</summary>
    public float alpha = -1;
    /// <summary>Target or offset in unzoomed units; NoMove for none. A NaN coordinate (first keyframe) keeps the present one.</summary>
    public Vector3 pos = NoMove;
    /// <summary>1 when the x of pos is an offset.</summary>
    public int isDeltaDistanceX;
    /// <summary>1 when the y of pos is an offset.</summary>
    public int isDeltaDistanceY;
    /// <summary>A timed keyframe; untimed ones only move.</summary>
    public bool isFixed;
    /// <summary>Running number of the keyframes timed by "time" (not used in play).</summary>
    public int order;
    /// <summary>First keyframe: absolute rotation; later ones: rotation added over the keyframe (counter-clockwise).</summary>
    public float rotate;
    /// <summary>Sprite name shown from the keyframe's middle on; empty for none.</summary>
    public string image = "";
    /// <summary>The resource path of image, made once so a looping script builds no string per cycle.</summary>
    public string ImagePath => imagePath is { } p && imageOfPath == image ? p : (imagePath = "Images/" + (imageOfPath = image));
    private string? imagePath, imageOfPath;
    /// <summary>Sound played when the keyframe starts; "stop" stops the object's sound.</summary>
    public string sound = "";
    /// <summary>The sound loops.</summary>
    public bool isLoopSound;
    /// <summary>Volume of the sound.</summary>
    public float soundVolume = 1;

    /// <summary>Debug text listing the fields.</summary>
    public override string ToString()
    {
        var c = CultureInfo.InvariantCulture;
        return "deltaTime: " + deltaTime.ToString(c) + "; scale: " + scale.ToString(c) + "; alpha:" + alpha.ToString(c)
               + "; pos: " + pos.ToString("G", c) + "; isDeltaDistanceX: " + isDeltaDistanceX + "; isDeltaDistanceY: " + isDeltaDistanceY
               + "; isFixed: " + isFixed + "; order: " + order + "; rotate: " + rotate.ToString(c) + "; image: " + image
               + "; sound: " + sound + "; isLoopSound: " + isLoopSound + "; soundVolume: " + soundVolume.ToString(c);
    }
}
