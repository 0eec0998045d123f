namespace Wriggle.Game;

/// <summary>One body segment of a snake (the head segment included). Segments come from and go back to the blob pool.</summary>
// Its update only tints its own height sprite.
[UpdatesByKind]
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
    /// <summary>The round body drawn over the colour disc; it wears the disc's colour.</summary>
    public MeshRenderer? ball_MR;
    [NonSerialized] Material? ballMaterial;
    /// <summary>What the quality settings switch on this segment (see <see cref="QualityEffects"/>): found when
    /// the segment is made, so a segment the pool hands out for the first time mid-round costs nothing then.</summary>
    [NonSerialized] internal MeshRenderer[]? feetRenderers;
    [NonSerialized] internal SpriteRenderer? shadowRenderer;

    public override void Awake() => PrepareLooks();

    /// <summary>
    /// Its own ball material, the renderers the quality settings switch and room for the legs that hold on to it.
    /// The pool calls this as it fills,
    /// so a pooled segment first handed out mid-round (its first wake) makes nothing then.
    /// </summary>
    public void PrepareLooks()
    {
        // Legs of its own snake pumping and of rivals attacking hold on to it: room for them before the round.
        if (AttachedLegs.Capacity < 8) AttachedLegs.Capacity = 8;
        QualityEffects.FindLooks(this);
        // Each segment owns its ball's material, since segments along a body differ in colour.
        if (ballMaterial == null && ball_MR?.material != null)
        {
            ballMaterial = new Material(ball_MR.material);
            ball_MR.material = ballMaterial;
        }
    }

    public void InitializeBlob(Player _player, Material? _refLegsMaterial, Color _blobColor, Color _deadBlobColor)
    {
        blobColor = _blobColor;
        deadBlobColor = _deadBlobColor;
        SetSpriteColor(blobColor);
        refLegsMaterial = _refLegsMaterial;
        if (ballMaterial != null) ballMaterial.pattern = _player.playerVisualId + 1;
        if (!isMainBlob && sphere_Coll != null) sphere_Coll.enabled = true;
        foreach (var leg in caterpillar_Legs) leg.InitializeLeg(_player, refLegsMaterial);
    }

    public void SetBlobColor(Color _newBlobColor) => SetSpriteColor(_newBlobColor);

    public void LerpColor(float _colorRatio)
    {
        float r = Maths.Clamp01(_colorRatio);
        SetSpriteColor(blobColor + (deadBlobColor - blobColor) * r);
    }

    void SetSpriteColor(Color c)
    {
        if (colorSprite != null) colorSprite.color = c;
        if (ballMaterial != null) ballMaterial.color = c;
    }

    public void SetScale(float scale, float legScaleK, float legLengthK)
    {
        transform.localScale = new Vector3(scale + 1f);
        foreach (var leg in caterpillar_Legs) leg.NormalizeScale(legScaleK, legLengthK);
    }

    public void SizeUp()
    {
        weight = isMainBlob ? Maths.Clamp(weight + 0.05f, 0.2f, 0.4f) : Maths.Clamp(weight + 0.02f, 0f, 0.2f);
    }

    public void SizeDown()
    {
        weight = isMainBlob ? Maths.Clamp(weight - 0.05f, 0.2f, 0.4f) : Maths.Clamp(weight - 1f, 0f, 1f);
    }

    /// <summary>Takes the segment out of the arena; legs holding on to it go back to their own snake.</summary>
    public void DeactivateBlob()
    {
        var owner = ThisPlayer;
        if (owner != null && !owner.Dead)
            foreach (var leg in AttachedLegs)
            {
                leg.Parent_Tr = owner.transform;
                leg.CalculateLengthT();
            }
        AttachedLegs.Clear();
        gameObject.SetActive(false);
        isCutted = false;
        DeactivatedCaterpillar_Legs();
    }

    public void DeactivatedCaterpillar_Legs() => Legs?.SetActive(false);

    public void DestroyThisBlob() => ThisPlayer?.DestroyBlob(this, false);

    public void UpgradeBlob(float _speed)
    {
        if (blobAnimation == null) return;
        var state = blobAnimation["Blob_Upgrade"];
        if (state != null) state.speed = _speed;
        blobAnimation.Play("Blob_Upgrade");
    }

    public void OnTailCutted(Material? _newLegsMaterial)
    {
        SetSpriteColor(deadBlobColor);
        foreach (var leg in caterpillar_Legs)
            if (leg.leg_MR != null) leg.leg_MR.material = _newLegsMaterial;
        follow = null;
        isCutted = false;
        if (sphere_Coll != null) sphere_Coll.enabled = false;
    }

    public override void Update()
    {
        float w = Maths.Clamp01(weight);
        _cacheColor = new Color(w, 1, w, 1);
        if (heightSprite != null) heightSprite.color = _cacheColor;
    }
}
