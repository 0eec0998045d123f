namespace Wriggle.Game;

public partial class Player
{
    /// <summary>One-time setup at the end of the first frame.</summary>
    public void InitializePlayer()
    {
        if (!gameObject.activeSelf) return;
        SetAttackTrigger(false);
        if (!isBot) MainPlayer = this;
        startPlayerPos = transform.position;
        startPlayerRot = headRoot.transform.rotation;
        piecesToIgnoreParent?.SetParent(null, true);
        ProgressManager.Progress_Manager?.SetInitialStat(this);

        PlayerLayer = GameLayers.Player(playerId);
        if (coll != null) coll.gameObject.layer = PlayerLayer;
        if (ai != null)
        {
            ai.gameObject.layer = GameLayers.AI(playerId);
            // A brain on an object of its own senses from where its snake was placed.
            if (!ai.transform.IsChildOf(transform)) ai.transform.position = transform.position;
            if (ai.sphereCollider != null) ai.sphereCollider.enabled = true;
        }

        var position = transform.position;
        startPosition = position;
        positions = new Vector3[200];
        velocity = new List<Vector3>();
        rotations = new List<Vector3>();
        timer = new List<float>();
        objects = new List<Transform>();
        positions[0] = position;
        prevPosWritten = position;
        vertArmLength = 60;

        var gameplay = Gameplay.instance;
        if (isBot)
        {
            if (gameplay.BotNames.Count > 0)
            {
                int index = Rand.Range(0, gameplay.BotNames.Count);
                ChangeNickname(gameplay.BotNames[index]);
                gameplay.BotNames.RemoveAt(index);
            }
        }
        else
        {
            gameplay.Player = this;
            emotionsCoroutine = StartCoroutine(StartEmotions());
        }

        rb = GetComponent<Rigidbody>()!;

        foreach (var leg in legsT) if (leg.mesh != null) leg.mesh.material = playerRefMaterial;
        foreach (var leg in reservoirLegsT) if (leg.mesh != null) leg.mesh.material = playerRefMaterial;
        foreach (var leg in attackLegsT) if (leg.mesh != null) leg.mesh.material = gameplay.PlayerAttackMaterial;

        if (caterpillar_Legs.Count > 0)
        {
            var holder = caterpillar_Legs[0].transform.parent?.gameObject;
            if (caterpillar_Legs_B)
            {
                holder?.SetActive(true);
                foreach (var leg in caterpillar_Legs) leg.InitializeLeg(this, playerRefMaterial);
            }
            else holder?.SetActive(false);
        }

        blobsInterLegsCounter += 1;
        blobsParent.SetParent(null, true);
        // The chain's lists get the room of a long chain now, not one step at a time as the snake first grows.
        blobsParent.ReserveChildren(ChainRoom);
        if (blobs.Capacity < ChainRoom) blobs.Capacity = ChainRoom;
        if (blobsToUnload.Capacity < ChainRoom) blobsToUnload.Capacity = ChainRoom;
        if (reservoirsToSuck.Capacity < reservoirLegsT.Count) reservoirsToSuck.Capacity = reservoirLegsT.Count;
        piecesToIgnoreParent?.ReserveChildren(PiecesInFlight);
        prevPos = position;

        ProgressionBase.SetBase(unloadDist * 0.5f);
        unloadDistSqr = unloadDist * unloadDist;
        UpdateBlobsPercent();

        percentTextParent_Tr?.gameObject.SetActive(false);
        nickname_Text?.gameObject.SetActive(false);

        InitiateConstantCoroutines();
        maxDragCenter /= 1.5f;
        maxDrag /= 1.5f;
        mayKillOpponent = false;
        playerHeadTrigger_GO?.SetActive(false);
    }

    /// <summary>The round begins for this snake.</summary>
    public void StartGame()
    {
        enabled = true;
        if (ai != null) ai.enabled = true;
        nickname_Text?.gameObject.SetActive(true);
        ProgressionBase.StartGame();
        StartCoroutine(FoodCatcherCoroutine());
    }

    /// <summary>The round is over for this snake: routines stop and physics no longer moves it.</summary>
    public void FinishGame()
    {
        StopAllCoroutines();
        if (rb != null)
        {
            rb.isKinematic = true;
            rb.velocity = Vector3.Zero;
        }
        percentTextParent_Tr?.gameObject.SetActive(false);
        nickname_Text?.gameObject.SetActive(false);
        SetAttackTrigger(false);
    }

    /// <summary>Takes a player out of the round before it starts (no spawn point for it).</summary>
    public void DisablePlayer()
    {
        gameObject.SetActive(false);
        ProgressionBase?.gameObject.SetActive(false);
        // A brain that lives on its own object goes with its snake.
        if (ai != null && !ai.transform.IsChildOf(transform)) ai.gameObject.SetActive(false);
        var gameplay = Gameplay.instance;
        gameplay.PlayersInGame.Remove(this);
        if (ProgressionBase != null) gameplay.ProgressionBases.Remove(ProgressionBase);
    }

    public void StopPlayer()
    {
        velocityTo = Vector3.Zero;
        lastVelocityTo = Vector3.Zero;
        if (rb != null) rb.velocity = Vector3.Zero;
    }

    public void InitiateConstantCoroutines()
    {
        StartCoroutine(MyUpdate());
        StartCoroutine(ReservoirSuckingCoroutine());
    }

    public void SetAttackTrigger(bool _active) => snakeKillerScript?.gameObject.SetActive(_active);

    /// <summary>Shows or hides the arrow home (and the level's tutorial arrows).</summary>
    public void SetArrow(bool isActive)
    {
        arrowIsActive = isActive;
        arrowToBase_Tr?.gameObject.SetActive(isActive);
        var arrows = Gameplay.instance?.thisLevel?.TutorialArrows_GO;
        arrows?.SetActive(isActive);
    }
}
