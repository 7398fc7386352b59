/*
 * Names two colours by fixed numbers; an unset field reads as White, the zero value.
 */
namespace Vexo.Game.Framework.Constants;

public enum ColorEnum
{
    White = 0,
    Green = 1,
}
