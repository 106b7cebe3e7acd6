
namespace Furrow.Game.Effects;

/// <summary>How a render effect turns towards the camera.</summary>
public enum RenderBillBoardType
{
    /// <summary>Faces the way the camera faces.</summary>
    Normal = 0,

    /// <summary>Lies flat, turned about the vertical with the camera.</summary>
    Horizontal = 1,

    /// <summary>Stays upright and turns only about the vertical.</summary>
    Vertical = 2,
}
