using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>One body segment of a snake (the head segment included).</summary>
public partial class Blob : Behaviour
{
    public float weight = 0.5f;
    public SpriteRenderer? heightSprite;
    public SpriteRenderer? colorSprite;
    public bool isCutted;
    public Player? ThisPlayer;
    public Rigidbody? follow;
    public bool isMainBlob;
    public Color _cacheColor;
    public GameObject? Legs;
    public List<Caterpillar_Leg> caterpillar_Legs = new();
    public SphereCollider? sphere_Coll;
    public Color blobColor;
    public Color deadBlobColor;
    public Material? refLegsMaterial;
    public List<Leg> AttachedLegs = new();
    public AnimationPlayer? blobAnimation;
}
