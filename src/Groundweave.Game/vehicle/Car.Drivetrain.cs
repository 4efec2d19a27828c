using System.Collections;
using System.Globalization;
using Groundweave.Engine;

namespace Groundweave.Game;

public partial class Car
{
    protected override void Start()
    {
        body = GetComponent<Rigidbody>()!;
        sound = GetComponent<AudioSource>()!;

        // Sampled once: a car spawned with a pedal held starts with it.
        Gas = Input.GetKey(KeyCode.UpArrow) || Input.GetKey(KeyCode.W);
        Brake = Input.GetKey(KeyCode.DownArrow) || Input.GetKey(KeyCode.S);
        inputSteer = 0;

        for (int i = 0; i < Gears.Length; i++)
        {
            Gears[i] = Drivetrain.GearTopSpeed(i, MaxEngineTorque);
        }

        // A low centre of mass keeps the car on its wheels in fast turns.
        Vec3 centre = body.centerOfMass;
        body.centerOfMass = new Vec3(centre.x, -CentreOfMassDrop, centre.z);

        ApplyCustomisation();
        KeepStartingGrip();
        Park();
    }

    /// <summary>Holds the car where it stands, on the rear brakes, until a pedal is first pressed; nudged faster than a
    /// walk it rolls free. A car set down on a hillside waits there for its driver.</summary>
    internal void Park() => parked = true;

    /// <summary>Colours, rims, spoiler and camber from the stored settings.</summary>
    private partial void ApplyCustomisation();

    protected override void Update()
    {
        if (Clutch || R)
        {
            return;
        }

        if (Input.GetKeyDown(shiftUpKey) || Input.GetKeyDown(shiftUpButton))
        {
            StartRoutine(GearUp());
        }

        if (Input.GetKeyDown(shiftDownKey) || Input.GetKeyDown(shiftDownButton))
        {
            StartRoutine(GearDown());
        }
    }

    /// <summary>A shift up, to be handed to <see cref="Behaviour.StartRoutine"/>; the clutch engages as soon as it starts.</summary>
    /// <remarks>In the top gear it still holds the clutch and leaves the gear, which is what bounds the top speed.</remarks>
    public virtual IEnumerator GearUp()
    {
        Clutch = true;
        yield return new WaitForSeconds(ShiftTime * 0.5f);
        if (G < Gears.Length - 1)
        {
            G++;
        }

        Clutch = false;
    }

    /// <summary>A shift down, to be handed to <see cref="Behaviour.StartRoutine"/>; the clutch engages as soon as it starts.</summary>
    public virtual IEnumerator GearDown()
    {
        Clutch = true;
        yield return new WaitForSeconds(ShiftTime * 0.5f);
        if (G > 0)
        {
            G--;
        }

        Clutch = false;
    }

    // NOTE: several stages below write the same wheel values; what stands at the end is what the
    // wheels use, so the order of the stages is part of the drive model. Do not reorder.
    protected override void FixedUpdate()
    {
        if (Gas || Brake)
        {
            parked = false;
        }

        ShiftAutomatically();

        bool rearDriven = DriveWheelsFR >= 0.5f;
        float wheelRpm = rearDriven ? (RL.rpm + RR.rpm) * 0.5f : (FL.rpm + FR.rpm) * 0.5f;
        RPM = Mathf.Lerp(RPM, wheelRpm, RevsFollow);

        float pitch = sound.pitch;
        float volume = sound.volume;
        if (Clutch)
        {
            EngineRevs.WhileShifting(ref pitch, ref volume, Speed, Gas);
            SetMotorTorque(0f, 0f);
            EngineTorque = 0;
        }

        Speed = Drivetrain.DisplaySpeed(body.velocity.magnitude);

        if (!Clutch)
        {
            if (Gas || R)
            {
                volume = Mathf.Lerp(volume, 1f, VolumeRise);
            }

            pitch = EngineRevs.Engaged(pitch, G, Gas, RPM, Gears[G], EnginePitch);
        }

        sound.volume = volume;
        sound.pitch = pitch;

        ReportDrift();
        localVel = transform.InverseTransformDirection(body.velocity);
        Steer();
        LimitRevs();

        float torque = EngineTorque * DriveTorqueScale;
        SetMotorTorque((1f - DriveWheelsFR) * torque, DriveWheelsFR * torque);

        DecideDrive();
        ApplyBrakesAndReverse();

        SetFriction(FL);
        SetFriction(FR);
        SetFriction(RL);
        SetFriction(RR);
        UpdateWheelVisuals();
    }

    private void ShiftAutomatically()
    {
        // Reverse has one gear: shifting up through the forward gears would let the car back away at any speed.
        if (R)
        {
            G = 0;
            return;
        }

        if (Clutch)
        {
            return;
        }

        // Speed is still last step's value here.
        int speed = Speed;
        float nose = transform.forward.y;
        if (!Gas || nose < climbHoldPitch - ClimbEases)
        {
            climbHoldGear = -1;
        }

        if (Drivetrain.UpShiftDue(Gears[G], speed) && G + 1 != climbHoldGear)
        {
            StartRoutine(GearUp());
        }

        // G is unchanged until the up-shift ends.
        if (Drivetrain.DownShiftDue(G, Gears[G], speed))
        {
            if (Gas && nose > ClimbingNose)
            {
                // The gear could not hold its speed up this hill: shifting back into it would only drop out again.
                climbHoldGear = G;
                climbHoldPitch = nose;
            }

            StartRoutine(GearDown());
        }
    }

    private void ReportDrift()
    {
        if (Speed <= DriftMinSpeed)
        {
            return;
        }

        if (!RR.GetGroundHit(out WheelHit rightHit) || !RL.GetGroundHit(out WheelHit leftHit))
        {
            return;
        }

        if (MathF.Abs(rightHit.sidewaysSlip) > DriftSlip || MathF.Abs(leftHit.sidewaysSlip) > DriftSlip)
        {
            // localVel is still last step's here.
            GameObject? scoring = GameObject.FindWithTag("Scoring");
            if (scoring is not null)
            {
                scoring.SendMessage("Drifting", MathF.Abs(localVel.x));
            }
        }
    }

    private void Steer()
    {
        switch (inputSteer)
        {
            case -1:
                Angle = -MaxAngle;
                break;
            case 0:
                Angle = 0f;
                break;
            case 1:
                Angle = MaxAngle;
                break;
        }

        Log.Debug(AngleLine());

        FL.steerAngle = Drivetrain.SteerStep(FL.steerAngle, Angle, MaxAngle);
        FR.steerAngle = Drivetrain.SteerStep(FR.steerAngle, Angle, MaxAngle);
    }

    private string AngleLine()
    {
        int bits = BitConverter.SingleToInt32Bits(Angle);
        if (angleLine is null || bits != angleLineBits)
        {
            angleLine = "Angle" + Angle.ToString(CultureInfo.InvariantCulture);
            angleLineBits = bits;
        }

        return angleLine;
    }

    // Revs alone decide: a wheel that breaks loose revs the engine long before the car reaches the gear's top speed,
    // and a limiter that waited for that speed let it spin without bound.
    // Wheels turned backwards by a car rolling back against its gear are not the engine revving: the drive stays on.
    private void LimitRevs()
    {
        bool drivenAhead = R ? RPM < 0f : RPM > 0f;
        if (EngineRevs.AtLimiter(sound.pitch, EnginePitch) && (drivenAhead || Speed >= Gears[G]))
        {
            EngineTorque = 0;
            sound.pitch = EnginePitch * EngineRevs.LimiterShare;
            SetLimiterBrakes();
        }
        else
        {
            FL.brakeTorque = 0f;
            FR.brakeTorque = 0f;
        }
    }

    private void DecideDrive()
    {
        if (Clutch)
        {
            return;
        }

        if (R)
        {
            // The reverse torque stays as it was until the next step decides the forward one.
            if (Gas)
            {
                R = false;
            }

            return;
        }

        if (Gas)
        {
            EngineTorque = Drivetrain.DriveTorque(sound.pitch, MaxEngineTorque, TunedPower, Gears[G]);
            SetBrakeTorque(0f, 0f);
        }
        else
        {
            EngineTorque = 0;
        }
    }

    private void ApplyBrakesAndReverse()
    {
        float bodySpeed = body.velocity.magnitude;
        if (!Brake)
        {
            if (bodySpeed <= StoppedSpeed)
            {
                R = false;
            }

            if (R)
            {
                // Reverse drives only while the pedal asks for it; released, the car rolls out.
                EngineTorque = 0;
            }

            if (EBrake || (parked && bodySpeed < ParkedSpeed))
            {
                RL.brakeTorque = 10000f;
                RR.brakeTorque = 10000f;
            }
            else
            {
                SetBrakeTorque(0f, 0f);
            }

            return;
        }

        if (bodySpeed <= StoppedSpeed)
        {
            if (!R)
            {
                // Reverse is first gear's ratio backwards, whatever gear the car stopped in.
                G = 0;
            }

            R = true;
        }
        else if (!R)
        {
            SetServiceBrakes();
            return;
        }

        if (localVel.z > ReverseCreep || Speed > Gears[0])
        {
            // Rolling forward while reversing (pointing down a slope), or backing down one faster than first gear
            // allows: the brakes hold the car instead of letting it run away.
            EngineTorque = 0;
            SetServiceBrakes();
            return;
        }

        SetBrakeTorque(0f, 0f);
        if (EngineRevs.AtLimiter(sound.pitch, EnginePitch))
        {
            sound.pitch = EnginePitch * EngineRevs.LimiterShare;
            EngineTorque = 0;
            SetLimiterBrakes();
        }
        else
        {
            EngineTorque = Drivetrain.ReverseTorque(MaxEngineTorque, TunedPower, Gears[G]);
            FL.brakeTorque = 0f;
            FR.brakeTorque = 0f;
        }
    }

    private void SetServiceBrakes()
    {
        float front = Drivetrain.FrontBrakeTorque(BrakeTorque);
        float rear = Drivetrain.RearBrakeTorque(BrakeTorque);
        FL.brakeTorque = WithinGrip(FL, front);
        FR.brakeTorque = WithinGrip(FR, front);
        RL.brakeTorque = WithinGrip(RL, rear);
        RR.brakeTorque = WithinGrip(RR, rear);
    }

    /// <summary>A service brake torque no larger than the tyre can turn into grip on its load of the last step.</summary>
    /// <remarks>A simple anti-lock: a locked wheel slides on the curve's lower asymptote and cannot steer, so the
    /// pedal stops just short of the peak instead. A wheel in the air gets what was asked.</remarks>
    private static float WithinGrip(WheelCollider wheel, float torque)
    {
        if (!wheel.GetGroundHit(out WheelHit hit))
        {
            return torque;
        }

        WheelFrictionCurve grip = wheel.forwardFriction;
        return MathF.Min(torque, AntiLockShare * grip.extremumValue * grip.stiffness * hit.force * wheel.radius);
    }

    /// <summary>How far below the body's origin the car puts its centre of mass, metres.</summary>
    public const float CentreOfMassDrop = 0.3f;

    /// <summary>Share of the way the shown revs move toward the driven wheels' revs each step.</summary>
    private const float RevsFollow = 0.15f;

    /// <summary>Share of the way the engine's volume rises toward full each step on the pedals.</summary>
    private const float VolumeRise = 0.2f;

    /// <summary>Wheel torque per unit of engine torque.</summary>
    private const float DriveTorqueScale = 8f;

    /// <summary>Below this speed no drift is reported.</summary>
    private const int DriftMinSpeed = 30;

    /// <summary>Sideways slip of a rear wheel above which the car is drifting.</summary>
    private const float DriftSlip = 0.3f;

    /// <summary>Body speed in m/s at or below which the car counts as stopped.</summary>
    private const float StoppedSpeed = 0.2f;

    /// <summary>Sine of the nose-up angle (about 4°) above which the car counts as climbing when it shifts down.</summary>
    private const float ClimbingNose = 0.07f;

    /// <summary>How far (as a sine, about 3°) the nose must drop below where the car shifted down before it shifts up again.</summary>
    private const float ClimbEases = 0.05f;

    /// <summary>Below this body speed in m/s a parked car holds on its rear brakes.</summary>
    private const float ParkedSpeed = 1.5f;

    /// <summary>Share of the tyre's peak grip the service brakes may ask for.</summary>
    private const float AntiLockShare = 0.92f;

    /// <summary>Forward speed in m/s above which a car in reverse counts as rolling the wrong way.</summary>
    private const float ReverseCreep = 0.3f;

    // At the limiter the driven pair is held back a little.
    private void SetLimiterBrakes() => SetBrakeTorque((1f - DriveWheelsFR) * 100f, DriveWheelsFR * 100f);

    private void SetMotorTorque(float front, float rear)
    {
        FL.motorTorque = front;
        FR.motorTorque = front;
        RL.motorTorque = rear;
        RR.motorTorque = rear;
    }

    private void SetBrakeTorque(float front, float rear)
    {
        FL.brakeTorque = front;
        FR.brakeTorque = front;
        RL.brakeTorque = rear;
        RR.brakeTorque = rear;
    }
}
