namespace Vexo.MVVM;

/// <summary>Base of the game's plain data models; it carries nothing itself.</summary>
public class Model;
