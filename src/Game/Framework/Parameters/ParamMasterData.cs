using Vexo.Engine.Core;

namespace Vexo.Game.Framework.Parameters;

/// <summary>
/// A table of tuning numbers by key, authored as level data. Look-ups walk the rows in order and take the
/// first with the key; a missing key reads as 0. Nothing is cached.
/// </summary>
public sealed class ParamMasterData : Asset
{
    [LevelField]
    private readonly List<ParamDTO> _params = [];

    /// <summary>The rows, in table order.</summary>
    public IReadOnlyList<ParamDTO> Params => _params;

    public float GetFloat(string key)
    {
        for (int i = 0; i < _params.Count; i++)
        {
            if (string.Equals(_params[i].Key, key, StringComparison.Ordinal))
            {
                return _params[i].Value;
            }
        }

        return 0f;
    }

    /// <summary>The value truncated toward zero.</summary>
    public int GetInt(string key) => (int)GetFloat(key);

    public bool GetBool(string key) => GetFloat(key) != 0f;

    /// <summary>Adds a row at the end; for tables built in code.</summary>
    public void Add(string key, float value, string desc = "") => _params.Add(new ParamDTO { Key = key, Value = value, Desc = desc });
}
