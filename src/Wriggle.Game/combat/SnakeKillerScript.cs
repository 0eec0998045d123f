using System.Collections;

namespace Wriggle.Game;

/// <summary>
/// The attack trigger of a snake that owns the "Attack" upgrade: a volume that rides on a point of the
/// snake and hands every segment entering it to the snake's attack legs. It fires at most once per
/// recharge; otherwise it blinks off and on every frame, so segments already inside it enter again.
/// Lifecycle: inactive until the upgrade → enabled (pulsing) → fired (0.2 s recharge) → pulsing again.
/// </summary>
public class SnakeKillerScript : Behaviour
{
    public Transform? target_Tr;
    public Player? player;
    public Collider? trigger;
    public Coroutine? triggerUpdateCoroutine;
    public float triggerRechargeTimer;
    public bool mayTrigger = true;

    public override void Start() => transform.SetParent(null, true);

    public override void Update()
    {
        if (target_Tr != null) transform.position = target_Tr.position;
    }

    public override void OnEnable()
    {
        if (triggerUpdateCoroutine != null) StopCoroutine(triggerUpdateCoroutine);
        triggerUpdateCoroutine = StartCoroutine(TriggerUpdateCoroutine());
    }

    public IEnumerator TriggerUpdateCoroutine()
    {
        while (true)
        {
            if (triggerRechargeTimer > 0f) triggerRechargeTimer -= Time.deltaTime;
            else if (trigger != null)
            {
                // Off one frame, on the next: switching on reports again whatever already lies inside.
                bool on = !trigger.enabled;
                trigger.enabled = on;
                mayTrigger = on;
            }
            yield return null;
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!mayTrigger) return;
        var blob = other.GetComponent<Blob>();
        if (blob == null) return;
        player?.AttackBlob(blob);
        if (trigger != null) trigger.enabled = false;
        mayTrigger = false;
        triggerRechargeTimer = 0.2f;
    }
}
