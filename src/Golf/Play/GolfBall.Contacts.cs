/*
 * Turns physics contacts and trigger volumes into bounces, rolling, rest, penalties and the drop
 * into the cup. Landing goes through OnCollisionEnter, and continued touch through
 * OnCollisionStay, which decides afresh at each call whether the ball sticks, is slowed or comes
 * to rest. Water and out of bounds run as routines that end by putting the ball back at its launch
 * position, while a cup sets _hole and UpdateEnteringHole then moves the ball step by step. The
 * flags _outOfBounds, _inWater, _hole and _gotHole keep these endings from overlapping, so set
 * them before anything that waits.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Golf;

/// <summary>The ball's reactions to what it touches: bounces, sticking, trees, water, out of bounds and the cup.</summary>
public partial class GolfBall
{
    /// <summary>
    /// Seconds after launch in which contacts neither bounce nor settle the ball; without it the
    /// ground it is leaving could stop the shot at once.
    /// </summary>
    private const float ContactGrace = 0.1f;
    /// <summary>
    /// Seconds after launch before rough contacts start to slow the ball.
    /// </summary>
    private const float FrictionGrace = 0.2f;

    /// <summary>
    /// Shared by the enter and stay handlers and overwritten by each call to Contacts; entries past
    /// the returned count are left over from earlier calls.
    /// </summary>
    private ContactPoint[] _contacts = new ContactPoint[8];
    private bool _stayLogged;

    private int Contacts(Collision collision)
    {
        // Grows to double the need, so 9 contacts give 18 slots, and never shrinks; steady play
        // then allocates nothing here.
        if (_contacts.Length < collision.ContactCount) _contacts = new ContactPoint[collision.ContactCount * 2];
        return collision.GetContacts(_contacts);
    }

    /// <summary>Dust or splash where the ball lands, or the prop's bounce reaction.</summary>
    private void PlayImpactFX(Collider collider)
    {
        var block = BlockOf(collider);
        var terrain = block != null ? TerrainOf(block) : null;
        if (block != null && terrain != null)
        {
            var surface = terrain.TerrainConfig?.GetSurfaceDataFromIndex(block.TileIndex);
            var fx = Particles(terrain.GetImpactFxForSurface(block.TileIndex));
            if (fx != null)
            {
                // Points the effect's forward axis straight up; Z serves as the up hint because Y
                // would be parallel to that axis.
                fx.Transform.Rotation = Mathx.LookRotation(Vector3.UnitY, Vector3.UnitZ);
                fx.Transform.Position = Transform.Position;
                fx.Clear();
                fx.Play();
            }
            PlaySound(surface?.ImpactSound);
            return;
        }
        var prop = PropOf(collider.GameObject);
        prop?.PlayBounce(Transform.Position, _rigid?.Velocity ?? Vector3.Zero);
    }

    /// <summary>
    /// Looks on the object itself and then on its direct parent only, so a collider nested two
    /// levels below its prop finds none.
    /// </summary>
    private static TerrainProp? PropOf(GameObject go) =>
        go.GetComponent<TerrainProp>() ?? go.Transform.Parent?.GameObject.GetComponent<TerrainProp>();

    public void OnCollisionEnter(Collision collision)
    {
        if (_rigid == null) return;
        var other = collision.Collider;
        _stayLogged = false;
        // Recorded ahead of the early return below, so these two stay current even while the ball
        // is out of bounds or in water.
        _lastCollision = other.Transform;
        _movingOnGround = true;
        if (_outOfBounds || _inWater) return;
        PlayImpactFX(other);
        // A replay follows its record: touching water counts there only if the recorded shot also
        // hit water.
        if (other.GameObject.Layer == _layerWater && (!_isReplay || LastShot.HitWater))
        {
            AddShotTimeData();
            StartRoutine(FallIntoWater());
        }
        // A ball that was stuck, or has only just been launched, gets its impact effect but no
        // bounce.
        if (_wasStuckLastFrame || !(Time.TimeSinceStart > _launchTime + ContactGrace)) return;
        if (_velocity.Y < 0f)
        {
            PlaySound(BounceSound, MathHelper.InverseLerp(0f, 10f, -_velocity.Y));
            _doneFirstBounce = true;
        }
        int count = Contacts(collision);
        for (int i = 0; i < count; i++)
        {
            var c = _contacts[i];
            var block = BlockOf(c.OtherCollider);
            var surface = block != null ? SurfaceOf(block) : null;
            if (surface == null || surface.Bounciness <= 0f) continue;
            var n = c.Normal;
            // Prefers the normal of the ground under the contact, sought from 0.3 above it and 2
            // units down; the contact's own normal stays when the ray finds nothing.
            if (Physics.Raycast(c.Point + new Vector3(0, 0.3f, 0), -Vector3.UnitY, out var probe, 2f, _groundMask, QueryTriggers.Ignore))
                n = probe.Normal;
            float b = surface.Bounciness;
            var rain = RainObject.RainInstance;
            if (rain != null) b *= rain.BounceScalar;
            var v = MathHelper.Vector3Deflect(_velocity, n) * b;
            // The whole deflected velocity is scaled first, then height alone loses more: an
            // upward speed of 4 with a BounceAngleLoss of 0.25 leaves 3. The loop stops here so
            // one landing bounces once, off the first bouncy surface.
            _rigid.Velocity = new Vector3(v.X, v.Y * (1f - surface.BounceAngleLoss), v.Z);
            break;
        }
    }

    public void OnCollisionStay(Collision collision)
    {
        if (_rigid == null) return;
        // Once per contact, not once per physics step: the line is for reading, not a per-step trace.
        if (!_stayLogged) { Log.Info("stay"); _stayLogged = true; }
        if (Time.TimeSinceStart < _launchTime + ContactGrace) return;
        // Rolling is switched off first and back on only if a contact below still holds the ball.
        SetRollingMode(false);
        _movingOnGround = true;
        int count = Contacts(collision);
        var normalSum = Vector3.Zero;
        float frictionSum = 0f;
        bool stuck = false;
        Terrain? terrain = null;
        var body = _rigid.Velocity;
        for (int i = 0; i < count; i++)
        {
            var c = _contacts[i];
            normalSum += c.Normal;
            if (!stuck)
            {
                var block = BlockOf(c.OtherCollider);
                if (block != null)
                {
                    terrain ??= TerrainOf(block);
                    if (terrain != null)
                    {
                        var surface = terrain.TerrainConfig?.GetSurfaceDataFromIndex(block.TileIndex);
                        // Any slow ball sticks to a terrain block; a fast one sticks only if it is
                        // barely moving up or down and the surface asks for it.
                        if (body.Length() < MinBounceSpeed || (MathF.Abs(body.Y) < MinBounceSpeed && surface is { StickToSurface: true }))
                        {
                            stuck = true;
                            SetRollingMode(true);
                        }
                    }
                }
            }
            var mat = c.OtherCollider.SharedMaterial;
            if (mat != null) frictionSum += mat.DynamicFriction;
        }
        if (stuck)
        {
            // Hands the motion over to the rolling mode. A zero velocity is not copied, so the
            // last real one is kept. Friction and the rest test below are skipped while stuck.
            if (body != Vector3.Zero) _puttingVelocity = body;
            return;
        }
        // Guards the two divisions that follow.
        if (count == 0) return;
        float meanFriction = frictionSum / count;
        float meanNormalY = normalSum.Y / count;
        float speed;
        if (meanFriction > 0.5f)
        {
            float f = MathHelper.GetFraction(meanFriction, 0.5f, 1f);
            var v = body;
            // Damping grows with roughness: a fraction f of 0.5 and a step of 0.02 s multiply the
            // velocity by 1 - 0.7 * 0.02 = 0.986.
            if (Time.TimeSinceStart > _launchTime + FrictionGrace) v *= 1f + f * (-1.4f * TimeHelper.GameTime.DeltaTime);
            _rigid.Velocity = v;
            speed = v.Length();
        }
        else speed = Horizontal(body).Length();
        // The mean normal must point well upwards, so a slow ball against a vertical wall alone
        // does not come to rest there.
        if (meanNormalY > 0.3f && speed < RestSpeed) Rest(collision.Transform);
    }

    public void OnCollisionExit(Collision collision) { }

    // ---------------------------------------------------------------- triggers

    public void OnTriggerEnter(Collider other)
    {
        if (_rigid == null) return;
        var go = other.GameObject;
        if (go.Layer == _layerTree)
        {
            if (Horizontal(_rigid.Velocity).Length() <= 0f) return;
            // A trunk hit has already turned the ball, so the foliage loss is not taken as well.
            if (DeflectOffTree(other.Transform)) return;
            float loss = PassThroughEnergyLoss;
            var prop = PropOf(go);
            if (prop != null)
            {
                loss *= prop.PassTroughEnergyLossScalar;
                prop.PlayImpact(Transform.Position, _rigid.Velocity);
            }
            // A loss of 0.2 with a prop scalar of 1.5 becomes 0.3, leaving 70% of the speed.
            _rigid.Velocity *= 1f - loss;
            GA.ClippedTree();
            PlaySound(TreePassSound);
            return;
        }
        if (go.Layer == _layerOutOfBounds)
        {
            // Counted once: a ball already out of bounds, in water or dropping in is past this volume.
            if (_isReplay || _outOfBounds || _inWater || _hole != null) return;
            GameScene.Instance?.GameData?.OOB(false, false);
            AddShotTimeData();
            StartRoutine(DoOutOfBounds(false));
            return;
        }
        // A replay ignores the cup's trigger; its holed shot calls StartEnteringHole directly.
        if (_isReplay) return;
        var hole = go.GetComponent<GolfHole>() ?? go.GetComponentInParent<GolfHole>();
        if (hole != null) StartEnteringHole(hole);
    }

    public void OnTriggerStay(Collider other)
    {
        // Repeats only the trunk test, since a ball can enter the tree's volume at its edge and
        // reach the trunk later. The pass-through loss is taken on entry alone.
        if (_rigid == null || other.GameObject.Layer != _layerTree) return;
        if (Horizontal(_rigid.Velocity).Length() > 0f) DeflectOffTree(other.Transform);
    }

    public void OnTriggerExit(Collider other) { }

    /// <summary>A solid trunk near the ground: bounces the ball back when it heads into it.</summary>
    public bool DeflectOffTree(Transform tree)
    {
        var rigid = _rigid!;
        var pos = Transform.Position;
        var origin = tree.Position;
        // The trunk counts up to 0.7 above the tree's origin and within 0.3 of it horizontally.
        if (pos.Y - origin.Y >= 0.7f) return false;
        var flat = Horizontal(pos - origin);
        float dist = flat.Length();
        if (dist >= 0.3f) return false;
        var h = Mathx.Normalized(flat);
        var v = rigid.Velocity;
        // h points from the trunk to the ball, so a negative dot product means the ball is closing
        // in.
        if (Vector3.Dot(v, h) < 0f)
        {
            float speed = v.Length();
            // Only the direction changes: the deflected vector is normalised and given the old
            // speed back.
            var r = Mathx.Normalized(MathHelper.Vector3Deflect(v, h)) * speed;
            rigid.Velocity = r;
            PlaySound(BounceSound, MathHelper.InverseLerp(10f, 0f, speed));
            return true;
        }
        // A ball moving away or sideways only shakes the prop; false lets OnTriggerEnter go on to
        // take the pass-through loss.
        PropOf(tree.GameObject)?.PlayBounce(pos, v);
        return false;
    }

    private static void PlaySound(string? group, float volume)
    {
        if (!string.IsNullOrEmpty(group)) Audio.Play(group!, volume);
    }

    // ---------------------------------------------------------------- out of bounds and water

    /// <summary>The collider under a resting ball is off the course.</summary>
    private void CheckOutOfBoundsLayer(Transform collider)
    {
        if (collider.GameObject.Layer != _layerOutOfBounds || _outOfBounds || _inWater) return;
        GameScene.Instance?.GameData?.OOB(false, false);
        AddShotTimeData();
        // Passing true makes the routine wait for the body to fall asleep before the penalty is
        // announced.
        StartRoutine(DoOutOfBounds(true));
    }

    private IEnumerator DoOutOfBounds(bool checkSleeping)
    {
        // A ball already dropping into a cup is not called out of bounds.
        if (_hole != null) yield break;
        _outOfBounds = true;
        _atRest = true;
        AddShotEvent();
        if (checkSleeping)
            while (_rigid != null && !_rigid.IsSleeping()) yield return null;
        var handler = OnOutOfBounds;
        if (handler != null)
        {
            // A failing listener is logged, not passed on, since an exception here would end the
            // routine before the ball is put back.
            try { handler(); }
            catch (Exception e) { Log.Exception(e, "OnOutOfBounds handler"); }
        }
        var timer = new GameTimer(0.5f);
        while (!timer.Expired) yield return null;
        ResetBallToLaunchPos();
    }

    private IEnumerator FallIntoWater()
    {
        var rigid = _rigid!;
        GameScene.Instance?.GameData?.OOB(true, false);
        _inWater = true;
        AddShotEvent();
        rigid.Sleep();
        // With the body kinematic and the collider off, physics leaves the ball alone and the loop
        // below can sink it by hand.
        rigid.IsKinematic = true;
        rigid.UseGravity = false;
        if (_collider != null) _collider.Enabled = false;
        _atRest = true;
        float startY = Transform.Position.Y;
        // Sinks one unit at one unit per second, from a height of 2 to 1 in a second. Being at the
        // tee or a forced rest ends it early.
        while (Transform.Position.Y > startY - 1f && !_atTee && !_forceRest)
        {
            var p = Transform.Position;
            p.Y = MathF.Max(startY - 1f, p.Y - Time.DeltaTime);
            Transform.Position = p;
            UpdateShadow();
            yield return null;
        }
        // A forced rest is used up here and leaves the ball where it is, without the return to the
        // launch position.
        if (_forceRest)
        {
            _forceRest = false;
            yield break;
        }
        ResetBallToLaunchPos();
    }

    // ---------------------------------------------------------------- the cup

    /// <summary>Starts the drop into a cup (also the replay's holed shot).</summary>
    public void StartEnteringHole(GolfHole? hole)
    {
        if (hole == null || _rigid == null) return;
        // From here on the ball counts as holed for the out-of-bounds checks, and
        // UpdateEnteringHole has a target.
        _hole = hole;
        if (NonHighlightedBall.Alive()) NonHighlightedBall!.SetActive(true);
        if (Renderer.Alive()) Renderer!.Enabled = false;
        PlaySound(_velocity.Length() <= EnterHoldFastSpeed ? EnterHoleSound : EnterHoleFastSound);
        AddShotEvent();
        _atRest = true;
        // Read before Sleep below, which may clear the body's velocity.
        _lastVelocity = Horizontal(_rigid.Velocity).Length();
        // A slower ball is taken from physics and guided entirely by hand; at 5 or more the body
        // stays dynamic and is moved along with the transform.
        if (_lastVelocity < 5f)
        {
            _dirToHole = hole.Transform.Position - Transform.Position;
            _yVel = MathF.Abs(_rigid.Velocity.Y);
            if (_collider != null) _collider.Enabled = false;
            _rigid.Sleep();
            _rigid.IsKinematic = true;
            _rigid.UseGravity = false;
        }
    }

    private void UpdateEnteringHole(float dt)
    {
        if (_gotHole || !_hole.Alive()) return;
        var hole = _hole!;
        var pos = Transform.Position;
        var target = hole.Transform.Position;
        var flat = Horizontal(target - pos);
        var newPos = pos;
        if (flat.Length() > 0.1f)
        {
            // Closes in level at the entry speed, but at no less than 1 unit per second, so a ball
            // that barely trickled in still gets there.
            newPos += Mathx.Normalized(flat) * MathF.Max(_lastVelocity, 1f) * dt;
        }
        else
        {
            // Down the cup the ball is out of sight: a shadow left on the green beside it would give it away.
            ShowShadow(false);
            newPos.X = target.X;
            newPos.Z = target.Z;
            float bottom = target.Y - 0.3f;
            // _yVel is a downward speed, so it is positive and gravity's sign is flipped when it
            // is added. The move stops exactly at the bottom, which lets the test below succeed.
            newPos.Y = Mathx.MoveTowards(pos.Y, bottom, _yVel * dt);
            _yVel += -Physics.Gravity.Y * dt;
            if (newPos.Y <= bottom)
            {
                // Stops later steps at the check on top, so the win is raised once; a replay
                // raises nothing from here.
                _gotHole = true;
                if (!GameScene.WatchingReplay)
                {
                    GameScene.RaiseHoleWon(hole, null);
                    GameScene.RaiseHolePostWon(hole);
                }
            }
        }
        // A fast entry never aimed at the cup: its direction is empty, and turning about it would give NaN.
        var axis = -Vector3.Cross(Mathx.Normalized(_dirToHole), Vector3.UnitY);
        // Speed is distance over dt and is multiplied by dt again below, so the spin is 200
        // degrees per unit travelled at any frame rate: 0.05 units turn it by 10 degrees.
        float speed = dt > 0f ? (newPos - pos).Length() / dt : 0f;
        if (axis.LengthSquared() > 1e-8f)
            Transform.Rotation = Mathx.AngleAxis(200f * speed * dt, Mathx.Normalized(axis)) * Transform.Rotation;
        if (!_rigid!.IsKinematic) _rigid.MovePosition(newPos);
        Transform.Position = newPos;
        UpdateShadow();
    }
}
