using System.Numerics;
using Platform;

namespace Game;

public partial class Item
{
    /// <summary>Distance to the magnet zone's centre at which a pulled coin counts as collected.</summary>
    private const float AbsorbReachUnits = 0.6f;
    private const float EffectRaiseY = 0.5f;

    private readonly AbsorbPull absorbPull;
    private readonly MoveTowardRunner moving;

    public Item()
    {
        // Made with the copy, so that a pull or a move mid-run allocates nothing.
        absorbPull = new AbsorbPull(this);
        moving = new MoveTowardRunner(this);
        // The look-ahead can meet a moving obstacle again before the first mover has seen it freed; the second
        // mover runs on a spare made now.
        moving.KeepSpares(1);
    }

    /// <summary>What the runner touching this item does.</summary>
    public void ItemGet()
    {
        var ga = GameAttribute.gameAttribute!;
        if (ga.deleyDetect) return;
        var runner = Controller.instace;
        switch (typeItem)
        {
            case TypeItem.Coin:
                HitCoin();
                SoundManager.PlaySound(SoundNames.GetCoin);
                return;
            case TypeItem.Obstacle_Roll:
                if (runner is not null && runner.isRoll) return;
                HitObstacle();
                SoundManager.PlaySound(SoundNames.HitObstacle);
                return;
            case TypeItem.Obstacle:
            case TypeItem.Moving_Obstacle:
                HitObstacle();
                SoundManager.PlaySound(SoundNames.HitObstacle);
                return;
            case TypeItem.ItemJump:
                runner?.JumpDouble(duration);
                break;
            case TypeItem.ItemSprint:
                runner?.Sprint(itemEffectValue, duration);
                break;
            case TypeItem.ItemMagnet:
                runner?.Magnet(duration);
                break;
            case TypeItem.ItemMultiply:
                runner?.Multiply(duration);
                ga.multiplyValue = itemEffectValue;
                break;
            default:
                return;
        }
        SoundManager.PlaySound(SoundNames.GetItem);
        HideObj();
        initEffect(effectHit);
    }

    private void HitCoin()
    {
        var ga = GameAttribute.gameAttribute!;
        float add = scoreAdd;
        if (Controller.instace is { isMultiply: true }) add *= ga.multiplyValue;
        ga.coin += add;
        initEffect(effectHit);
        HideObj();
    }

    private void HitObstacle()
    {
        var ga = GameAttribute.gameAttribute!;
        if (ga.ageless) return;
        var runner = Controller.instace;
        // No fail: the runner stumbles through, knocking the obstacle aside as a sprint does, and runs on.
        if (ga.assists.noFail)
        {
            HideObj();
            ga.stumbles++;
        }
        else if (runner is null || runner.timeSprint <= 0) ga.life -= decreaseLife;
        else HideObj();
        ga.ActiveShakeCamera();
    }

    /// <summary>Copies the hit effect onto the runner, raised half a unit; the effect removes itself.</summary>
    private void initEffect(Template? template)
    {
        var runner = Controller.instace;
        if (template is null || runner is null) return;
        var copy = EffectPool.Spawn(template, runner.transform.position);
        copy.transform.SetParent(runner.transform);
        copy.transform.localPosition += new Vector3(0, EffectRaiseY, 0);
    }

    /// <summary>Starts this obstacle moving toward the runner.</summary>
    public void UseMovingItem() => StartMoving();

    internal void StartMoving() => StartSequence(moving.Restart(), nameof(MovingItem));

    internal void StartAbsorb(Transform target) => StartSequence(absorbPull.Restart(target), nameof(UseAbsorb));

    // The names the two item sequences are known by; their steps live in the reusable classes below.
    private const string MovingItem = nameof(MovingItem);
    private const string UseAbsorb = nameof(UseAbsorb);


    /// <summary>While placed, moves the obstacle backwards along its own axes unless the run is paused.</summary>
    private sealed class MoveTowardRunner(Item item) : StepSequence
    {
        protected override bool Step()
        {
            if (!item.itemActive) return Finish();
            if (GameAttribute.gameAttribute is not { pause: true })
                item.transform.position += item.transform.TransformDirection(new Vector3(0, 0, -item.speedMove * GameTime.deltaTime));
            return NextFrame();
        }
    }

    /// <summary>The magnet pull: eases the coin toward the zone, counts it on reaching it, then frees it a frame later.</summary>
    private sealed class AbsorbPull(Item item) : StepSequence
    {
        private Transform? _target;

        /// <summary>A restarted pull toward <paramref name="target"/>.</summary>
        public StepSequence Restart(Transform target)
        {
            var run = (AbsorbPull)Restart();
            run._target = target;
            return run;
        }

        protected override bool Step()
        {
            switch (stage)
            {
                case 0:
                    item.useAbsorb = true;
                    stage = 1;
                    goto case 1;
                case 1:
                    var ga = GameAttribute.gameAttribute;
                    float speed = ga?.speed ?? 0f;
                    var to = _target!.position;
                    item.transform.position = MathUtil.Lerp(item.transform.position, to, speed * 2f * GameTime.smoothDeltaTime);
                    if (PortableVector.Distance(item.transform.position, to) < AbsorbReachUnits)
                    {
                        stage = 2;
                        SoundManager.PlaySound(SoundNames.GetCoin);
                        item.HitCoin();
                    }
                    return NextFrame();
                case 2:
                    item.Reset();
                    stage = 3;
                    item.StopSequence(UseAbsorb);
                    return NextFrame();
                default:
                    return Finish();
            }
        }
    }
}
