#pragma warning disable IDE1006 // scene data names this field
using Furrow.Engine.Core;

namespace Furrow.Game.Level;

/// <summary>On a cargo piece: touching a surface tagged "droping" loses the running cargo level, once per piece.</summary>
public sealed class LevelFail : Component
{
    public bool flag = true;

    protected override void OnTouchBegin(SceneObject other)
    {
        if (other.Tag == "droping" && flag)
        {
            flag = false;
            GamePlay1.ins?.OnGameOver();
        }
    }
}
