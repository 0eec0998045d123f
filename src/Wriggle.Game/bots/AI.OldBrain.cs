/*
 * Steers a bot by one of two rule sets, chosen by botsChasing. Encounter passes a rival met to a
 * Meet method, which picks attack, flight or nothing, often by comparing segment counts; Frame
 * then runs the state, and Chase, slow movement or the retreat clock ends it. With chasing on, a
 * single chaseTimer covers both phases: up to chaseCooldown it measures the wait, counted in
 * Frame, and above that the chase, counted in Chase.
 */
namespace Wriggle.Game;

public partial class AI
{
    /// <summary>
    /// The brain of cohorts Control and NoAds. Without chasing it attacks only big snakes and flees small
    /// heads; with it, it chases for a few seconds at most, with a cooldown between chases.
    /// </summary>
    sealed class OldBrain(AI ai) : Brain(ai)
    {
        public override void Setup()
        {
            if (ai.botsChasing)
            {
                ai.chaseTimerMax = 4f;
                ai.chaseCooldown = 2f;
            }
            // Frame allows it again once unstuckTimer has passed 3 seconds.
            if (ai.UseNavMesh) ai.canGetStuck = false;
        }

        public override void Frame(float dt)
        {
            if (ai.UseNavMesh)
            {
                if (ai.navmeshagent != null) ai.navmeshagent.speed = ai.OverallSpeed;
                ai.TrailFoodCenter();
                ai.unstuckTimer += dt;
                if (ai.isStuck && ai.canGetStuck)
                {
                    ai.canGetStuck = false;
                    ai.unstuckTimer = 0f;
                }
                if (ai.unstuckTimer == 0f) ai.UnStuck();
                else if (ai.unstuckTimer > 3f) ai.canGetStuck = true;
            }

            ai.CollectStep(dt);
            ai.StateStep(dt);
            ai.HomeCheck();

            ai.RecordMovementOfLastSteps();
            float limits = ai.stuckLimitScale;
            if (ai.speedSum < 0.3f * limits)
            {
                // Slowing down breaks off an attack before it counts as being stuck. At a scale of
                // 1, a sum of 0.25 turns an attacker to retreat but leaves a lone collector alone;
                // 0.1 can mark that collector stuck.
                if (ai.state == State.Attack || (ai.state == State.Collect && ai.seeOtherPlayer)) ai.state = State.Retreat;
                else if (ai.speedSum < 0.2f * limits && (ai.UseNavMesh ? !ai.isStuck && ai.canGetStuck : ai.speedSum != 0f && !ai.isStuck)) ai.isStuck = true;
            }

            ai.ReleaseStuckAndTrackFlight(dt);
            // Stops just above the cooldown, so a long wait does not eat into the next chase.
            if (ai.botsChasing && ai.chaseTimer <= ai.chaseCooldown) ai.chaseTimer += dt;
        }

        public override void Chase(float dt)
        {
            if (ai.botsChasing)
            {
                // With a cooldown of 2 and a maximum of 4, an attack begun at 1.2 is dropped here
                // and the wait goes on; one begun at 2 can last until the timer passes 6.
                if (ai.chaseTimer < ai.chaseCooldown) ai.state = State.Collect;
                else ai.chaseTimer += dt;
                ai.HeadFor(ai.attackTarget);
                ai.FollowTargetWhenNear();
                if (!ai.HasOtherPlayer || ai.otherPlayers!.OverallSpeed > ai.OverallSpeed + 5f || ai.chaseTimer > ai.chaseTimerMax + ai.chaseCooldown)
                {
                    ai.chaseTimer = 0f;
                    ai.state = State.Collect;
                }
            }
            else
            {
                ai.HeadFor(ai.attackTarget);
                // The target point is not updated in this mode: the bot rides to where it saw the
                // rival, and gives up early if the rival has 7 segments or fewer.
                if (ai.DistanceTo(ai.attackTarget) < 2f || (ai.HasOtherPlayer && ai.otherPlayers!.blobs.Count <= 7)) ai.state = State.Collect;
            }
        }

        /// <summary>A straight rider heads for the raw mean of the food; a navigation rider for the marker until it is near.</summary>
        public override void HeadForFood()
        {
            if (!ai.UseNavMesh)
            {
                if (ai.isStuck) ai.KeepHeading();
                else ai.HeadFor(ai.centerOfFood);
            }
            else ai.HeadForFoodMarker(1f);
        }

        public override bool NewPathWhenLost => true;
        public override bool NewPathOnWrap => false;

        protected override bool Busy => ai.state == State.Carry || ai.state == State.Attack;

        protected override void MeetHunter(AI hunter)
        {
            // Without chasing, any hunter scares the bot; with it, only one that is after this
            // bot.
            if (!ai.botsChasing || hunter.otherPlayers == ai.player) ai.StartFlight();
        }

        protected override void MeetBot(Collider segment, Player bot)
        {
            if (!ai.botsChasing)
            {
                // Starting at 9 while Chase gives up at 7 lets a rival shrink to 8 without ending
                // the attack.
                if (bot.blobs.Count >= 9) Attack(segment);
            }
            else Attack(segment);
        }

        protected override void MeetUser(Collider segment, Player user)
        {
            if (user.blobs.Count > ai.Entries) Attack(segment);
            else if (!ai.botsChasing) ai.StartFlight();
            else if (Rand.Range(0, 2) == 1) Attack(segment);
            else ai.StartFlight();
        }

        protected override void MeetHead(Collider other)
        {
            var head = PlayerOfHead(other);
            if (head == null) return;
            // Here the newest head replaces the known rival; with chasing on, a known rival is
            // kept and the head ignored.
            if (!ai.botsChasing)
            {
                ai.otherPlayers = head;
                if (ai.Entries <= 8 && head.blobs.Count <= 8) ai.StartFlight();
                return;
            }
            if (ai.HasOtherPlayer) return;
            ai.otherPlayers = head;
            int mine = ai.Entries, theirs = head.blobs.Count;
            // Examples: 2 against 1 flees, as both are tiny; 5 against 5 flees; 5 against 3
            // attacks; 5 against 7 changes no state.
            if ((mine < 3 && theirs < 3) || mine == theirs) ai.StartFlight();
            else if (theirs < mine) Attack(other);
        }

        void Attack(Collider other)
        {
            ai.attackTarget = other.transform.position;
            ai.state = State.Attack;
        }
    }
}
