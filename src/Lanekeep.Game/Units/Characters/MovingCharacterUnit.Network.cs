using System.Numerics;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Units;

// The per-object state stream: the deciding client writes, the following client reads with the board mirrored
// top to bottom. Read values are checked before use; a bad message is dropped whole.
public partial class MovingCharacterUnit
{
    public void WriteState(StateStream stream)
    {
        if (!Ports.Authority.CanUpdateLocally) return;
        stream.Write(Position);
        stream.Write(OnlineTargetPosition.X);
        stream.Write(OnlineTargetPosition.Y);
        stream.Write(OnlineTargetPosition.Z);
        stream.Write(CurrentState);
        stream.Write(DisplayedHP);
        stream.Write(EffectState);
    }

    public void ReadState(StateStream stream)
    {
        if (Ports.Authority.CanUpdateLocally || !IsReady || !CanMove) return;
        Vector2 move;
        Vector3 aim;
        int state, effect;
        float hp;
        try
        {
            move = stream.ReadVector2();
            aim = new Vector3(stream.ReadFloat(), stream.ReadFloat(), stream.ReadFloat());
            state = stream.ReadInt();
            hp = stream.ReadFloat();
            effect = stream.ReadInt();
        }
        catch (InvalidOperationException)
        {
            return;
        }
        float max = MaxHP;
        if (!float.IsFinite(move.X) || !float.IsFinite(move.Y) || !float.IsFinite(aim.X) || !float.IsFinite(aim.Y) || !float.IsFinite(aim.Z)) return;
        if (state < CharacterStates.Appear || state > CharacterStates.Death) return;
        if (effect < 0 || effect > CharacterStates.Stunned) return;
        if (!float.IsFinite(hp) || hp < 0f || hp > max + max * 1e-5f) return;

        OnlineMovePosition = new Vector3(move.X, -move.Y, 0f);
        OnlineTargetPosition = new Vector3(aim.X, -aim.Y, aim.Z);
        SetCharacterState(state);
        if (hp < DisplayedHP)
        {
            FlashSprites();
            ShowDamageNumber(DisplayedHP - hp);
        }
        DisplayedHP = hp;
        if (HPDisplay is not null)
        {
            if (DisplayedHP < max) HPDisplay.Show();
            else HPDisplay.Hide();
        }
        if (effect != EffectState)
        {
            EffectState = effect;
            UpdateColor();
        }
    }

    /// <summary>The deciding client reported the death; the checks were made by the network view.</summary>
    internal void OnRemoteDeath() => OnDeath();
}
