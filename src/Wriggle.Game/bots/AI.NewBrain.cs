/*
 * Runs a bot that alternates between gathering food and short chases. Encounter passes a rival met
 * to one of the Meet methods, which may start an attack or a flight; Frame then steps that state
 * until Chase or the retreat clock returns the bot to collecting. The two sides share
 * chaseCooldownTimer: Chase zeroes it when a chase ends, Frame counts it up outside attacks, and
 * the Meet methods read it to decide whether a new chase may start.
 */
namespace Wriggle.Game;

public partial class AI
{
    /// <summary>
    /// The brain of cohort NewAI. It always chases, for one to two seconds of close pursuit, gives up on a
    /// chase that turns it round more than one and a half times, and waits three seconds between chases.
    /// </summary>
    sealed class NewBrain(AI ai) : Brain(ai)
    {
        public override void Setup()
        {
            ai.botsChasing = true;
            ai.canGetStuck = true;
        }

        public override void Frame(float dt)
        {
            // Counted before the test, so the timer reads zero below only in the frame a stuck bot
            // is caught, and UnStuck acts then. For the next 1.5 seconds the bot cannot be marked
            // stuck again.
            ai.unstuckTimer += dt;
            if (ai.isStuck && ai.canGetStuck)
            {
                ai.canGetStuck = false;
                ai.unstuckTimer = 0f;
            }
            else if (ai.unstuckTimer > 1.5f) ai.canGetStuck = true;
            ai.TrailFoodCenter();
            if (ai.UseNavMesh)
            {
                if (ai.navmeshagent != null) ai.navmeshagent.speed = ai.OverallSpeed;
                if (ai.unstuckTimer == 0f) ai.UnStuck();
            }

            ai.CollectStep(dt);
            ai.StateStep(dt);
            if (ai.state != State.Attack) ai.chaseCooldownTimer += dt;
            ai.HomeCheck();

            ai.RecordMovementOfLastSteps();
            // Reads the sum just recorded, so it must follow that call. At a scale of 0.5 the
            // limit is 0.1; a straight rider whose sum is exactly zero is not marked.
            if (!ai.isStuck && (ai.UseNavMesh || ai.speedSum != 0f) && ai.speedSum < 0.2f * ai.stuckLimitScale && ai.canGetStuck) ai.isStuck = true;

            ai.ReleaseStuckAndTrackFlight(dt);
        }

        public override void Chase(float dt)
        {
            ai.HeadFor(ai.attackTarget);
            // Turns are signed and cancel out: 200 degrees right, then 200 left, leaves 0, while
            // circling one way passes 540 and ends the chase.
            ai.cumulativeAngle += SignedAngleAboutUp(ai.previousForward, ai.targetVelocity);
            ai.previousForward = ai.targetVelocity;
            ai.FollowTargetWhenNear();
            if (!ai.HasOtherPlayer || ai.otherPlayers!.blobs.Count < 3 || ai.otherPlayers.OverallSpeed > ai.OverallSpeed + 3f
                || ai.chaseTimer > ai.chaseTime || MathF.Abs(ai.cumulativeAngle) > 540f)
            {
                ai.chaseCooldownTimer = 0f;
                ai.chaseTimer = 0f;
                ai.state = State.Collect;
            }
            else if (ai.MayChaseTimer) ai.chaseTimer += dt;
        }

        public override void HeadForFood() => ai.HeadForFoodMarker(2f);

        public override bool NewPathWhenLost => ai.canGetStuck;
        public override bool NewPathOnWrap => true;

        protected override bool Busy => ai.state == State.Attack;

        // Keeps the old retreat clock on purpose: a long-past flight ends at once.
        protected override void MeetHunter(AI hunter)
        {
            if (hunter.otherPlayers == ai.player) ai.state = State.Retreat;
        }

        protected override void MeetBot(Collider segment, Player bot)
        {
            if (ai.chaseCooldownTimer > 3f) ai.SetAttackState(segment.transform.position);
        }

        protected override void MeetUser(Collider segment, Player user)
        {
            // Too soon after a chase the bot flees; later an even draw picks flight or attack.
            if (ai.chaseCooldownTimer < 3f) ai.StartFlight();
            else if (Rand.Range(0, 2) == 0) ai.StartFlight();
            else ai.SetAttackState(segment.transform.position);
        }

        protected override void MeetHead(Collider head)
        {
            if (!ai.HasOtherPlayer) ai.otherPlayers = PlayerOfHead(head);
        }
    }
}
