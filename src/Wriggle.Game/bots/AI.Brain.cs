namespace Wriggle.Game;

public partial class AI
{
    /// <summary>
    /// One of the two ways a bot decides, picked once when the bot starts. Lifecycle: <see cref="Setup"/> in
    /// <c>Start</c> → <see cref="Encounter"/> whenever a rival snake enters the sense trigger → <see cref="Frame"/>
    /// in every <c>Update</c>, whose state step calls <see cref="Chase"/> while the bot attacks.
    /// The steps both brains take live on <see cref="AI"/> itself; a brain holds only the rules they differ in.
    /// </summary>
    abstract class Brain(AI ai)
    {
        protected readonly AI ai = ai;

        /// <summary>The chase and stuck settings the brain starts a round with.</summary>
        public abstract void Setup();

        /// <summary>One frame's decisions, from the sensing of the frame to the stuck release.</summary>
        public abstract void Frame(float dt);

        /// <summary>One frame of an attack: where to head, and when to give up.</summary>
        public abstract void Chase(float dt);

        /// <summary>Closing in on the food in view while collecting.</summary>
        public abstract void HeadForFood();

        /// <summary>Whether a collecting bot that has lost its path point takes a new path, or only the nearest point.</summary>
        public abstract bool NewPathWhenLost { get; }

        /// <summary>Whether a straight rider wrapping past an end of its path takes a new path.</summary>
        public abstract bool NewPathOnWrap { get; }

        /// <summary>
        /// A rival snake entered the sense trigger (the bot's own and peaceful rounds are filtered out before).
        /// A segment names its snake, which becomes the one dealt with; what then follows is the brain's own.
        /// </summary>
        public void Encounter(Collider other)
        {
            if (Busy) return;
            var blob = other.GetComponent<Blob>();
            if (blob == null)
            {
                MeetHead(other);
                return;
            }
            var s = blob.ThisPlayer;
            if (s == null) return;
            if (ai.otherPlayers != s) ai.otherPlayers = s;
            if (!s.isBot)
            {
                MeetUser(other, s);
                return;
            }
            var sAI = s.ai;
            if (sAI != null && sAI.state == State.Attack) MeetHunter(sAI);
            else MeetBot(other, s);
        }

        /// <summary>States in which a snake met changes nothing.</summary>
        protected abstract bool Busy { get; }

        /// <summary>A segment of a bot that is itself chasing someone.</summary>
        protected abstract void MeetHunter(AI hunter);

        /// <summary>A segment of a bot that is not chasing.</summary>
        protected abstract void MeetBot(Collider segment, Player bot);

        /// <summary>A segment of the user's snake.</summary>
        protected abstract void MeetUser(Collider segment, Player user);

        /// <summary>A head collider.</summary>
        protected abstract void MeetHead(Collider head);
    }

    /// <summary>Starts a new-brain chase towards the point.</summary>
    public void SetAttackState(Vector3 attackTargetPos)
    {
        attackTarget = attackTargetPos;
        chaseTimer = 0f;
        state = State.Attack;
        MayChaseTimer = false;
        chaseTime = Rand.Range(1f, 2f);
        cumulativeAngle = 0f;
        previousForward = targetVelocity;
    }

    void StartFlight()
    {
        state = State.Retreat;
        retreatTimer = 0f;
    }
}
