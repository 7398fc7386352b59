using Vexo.Engine.Core;

namespace Vexo.Game.InGame.Enemies;

// Stand-in for the enemy view-model being built on the enemies branch; replaced by that branch's file on merge.
public sealed class EnemyVM : Behaviour;
