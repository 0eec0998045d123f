using System.Collections;

namespace Wriggle.Game;

public partial class Player
{
    /// <summary>Live seconds this round spent standing still: half-second spans in which the head moved less than a quarter unit.</summary>
    public float stillSeconds;
    // Measured over spans, not frames: the body moves in physics steps, and a frame may fall between two.
    const float StillSpan = 0.5f, StillDistance = 0.25f;
    [NonSerialized] float stillSpanTime;
    [NonSerialized] Vector3 stillAnchor;

    public override void Update()
    {
        float dt = Time.deltaTime;
        minInterP1Timer += dt;
        var position = transform.position;
        LastMoveMag = Vector3.Distance(position, prevPos);
        distanceTravelled += LastMoveMag;

        if (arrowIsActive && arrowToBase_Tr != null && ProgressionBase != null)
        {
            var toBase = ProgressionBase.transform.position - position;
            toBase.Y = 0;
            if (toBase.LengthSquared() > 1e-10f) arrowToBase_Tr.rotation = Maths.LookRotation(toBase, Maths.Up);
        }

        if (!isBot) SetCamera();
        velocityTo = Vector3.Zero;

        var gameplay = Gameplay.instance;
        if (gameplay == null || !gameplay.isGameLive) return;
        stillSpanTime += dt;
        if (stillSpanTime >= StillSpan)
        {
            if (Vector3.DistanceSquared(position, stillAnchor) < StillDistance * StillDistance) stillSeconds += stillSpanTime;
            stillAnchor = position;
            stillSpanTime = 0f;
        }

        if (isBot) SteerBot();
        else SteerUser(dt);

        UpdateSnake();
        if (SegmentPaidFor) AddBlob();
        prevPos = transform.position;
    }

    void SteerBot()
    {
        if (ai == null || rb == null) return;
        var v = ai.realVelocity;
        if (!Maths.IsZero(v)) headRoot.transform.rotation = Maths.LookRotation(v, Maths.Up);
        // OverallSpeed is only a cap: with a cap of 5, an AI velocity of length 8 gives 5 and one
        // of length 3 stays 3.
        rb.velocity = Maths.Direction(v) * MathF.Min(v.Length(), OverallSpeed);
    }

    /// <summary>Drag steering of the user's snake; it stands still while an upgrade is being chosen.</summary>
    void SteerUser(float dt)
    {
        if (rb != null)
        {
            // The speed is squared, so steps sound above about 3.2 units a second.
            if (rb.velocity.LengthSquared() > 10f) SoundManager.Sound_Manager?.StartStepsSound();
            else SoundManager.Sound_Manager?.StopStepsSound();
        }

        if (isUpgrading)
        {
            StopPlayer();
            return;
        }

        // A press that began on a button or a field belongs to the UI, not to the snake.
        bool overUI = EventSystem.IsPointerOverUI;
        var pointer = Input.mousePosition;
        bool mouse = SteerInput.MouseSteers;
        if (mouse && Input.GetMouseButtonDown(0) && !overUI)
        {
            startClickPos = thisClickPos = pointer;
            holdTimer = 0;
        }
        if (mouse && Input.GetMouseButton(0) && !overUI) Drag(pointer, dt);
        if (Input.GetMouseButtonUp(0)) holdTimer = 0;
        // Keys and the pad point the snake the way a drag does, when no drag steers this frame.
        if (velocityTo.LengthSquared() < 1e-10f) PointByKeys(SteerInput.KeysAndPad());
        bool steered = velocityTo.LengthSquared() >= 1e-10f;
        // Must come before the fallback to lastVelocityTo, so that a heading turned along the wall
        // takes effect this frame.
        SlideAlongWall(dt, steered);

        if (velocityTo.LengthSquared() < 1e-10f) velocityTo = lastVelocityTo;
        else lastVelocityTo = velocityTo;

        if (!Maths.IsZero(velocityTo)) headRoot.transform.rotation = Maths.LookRotation(velocityTo, Maths.Up);
        if (rb != null) rb.velocity = velocityTo;
    }

    /// <summary>The drag origin trails the finger within <see cref="maxDragCenter"/>; any drag gives full speed.</summary>
    public void Drag(Vector2 pointer, float dt)
    {
        var d = pointer - startClickPos;
        float r = MathF.Min(d.Length(), maxDragCenter);
        // With maxDragCenter 50, an origin at x 0 and the pointer at 80, the origin moves to 30.
        // Pulling back to 70 still steers right; the heading reverses only once the pointer passes
        // 30.
        startClickPos = pointer - Maths.Direction(d) * r;
        thisClickPos = pointer;
        var u = Maths.Direction(pointer - startClickPos);
        float speed = OverallSpeed;
        // Screen up becomes world Z, and the snake stays level.
        velocityTo = new Vector3(u.X * speed, 0, u.Y * speed);
        holdTimer += dt;
        Gameplay.instance?.TutorialFinger?.SetActive(false);
    }

    /// <summary>Full speed along a screen direction (x right, y up), as a drag that way gives.</summary>
    public void PointByKeys(Vector2 screenDirection)
    {
        if (screenDirection.LengthSquared() < 1e-10f) return;
        var u = Vector2.Normalize(screenDirection);
        float speed = OverallSpeed;
        velocityTo = new Vector3(u.X * speed, 0, u.Y * speed);
        Gameplay.instance?.TutorialFinger?.SetActive(false);
    }

    /// <summary>Empties the body into the base whenever the snake is at home.</summary>
    public IEnumerator MyUpdate()
    {
        while (true)
        {
            if (ProgressionBase != null &&
                Vector3.DistanceSquared(transform.position, ProgressionBase.transform.position) < unloadDistSqr)
            {
                if (ai != null) ai.MustCarry = false;
                if ((ai == null || ai.state == AI.State.Build) && blobs.Count > 1)
                {
                    UnloadAllBlobs();
                    blobs.RemoveRange(1, blobs.Count - 1);
                    blobScore = 0;
                    score = 0;
                    ApplySizeRule(bulge: false);
                    UpdateBlobsPercent();
                }
            }
            yield return null;
        }
    }

    // ------------------------------------------------------------------ contacts of the snake's own collider

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("player"))
        {
            var blob = other.GetComponent<Blob>();
            if (blob == null || blob.isCutted) return;
            var owner = blob.ThisPlayer;
            // A snake with no score, or a bot in its Build state, can't be cut.
            if (owner != null && owner.score >= 1 && (owner.ai == null || owner.ai.state != AI.State.Build))
                CollideCut(owner, owner.blobs.IndexOf(blob));
        }
        else if (other.CompareTag("ProgressionBase"))
        {
            var progressionBase = other.GetComponentInParent<ProgressionBase>();
            if (progressionBase != null && progressionBase != ProgressionBase)
                suckCoroutine = StartCoroutine(SuckToReservoir(progressionBase), suckCoroutine);
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("ProgressionBase")) return;
        // Without a base GetNearestReservoir finds nothing, so no new leg is shot; legs already
        // out finish in their own coroutines.
        if (other.GetComponentInParent<ProgressionBase>() != null) progressionBaseToSuck = null;
        if (suckCoroutine != null) StopCoroutine(suckCoroutine);
    }

    public override void OnCollisionStay(Collision collision)
    {
        if (ai != null && collision.gameObject.CompareTag("border"))
        {
            ai.state = AI.State.Carry;
            // Stays set until MyUpdate finds the bot within unloading distance of its base.
            ai.MustCarry = true;
        }
    }
}
