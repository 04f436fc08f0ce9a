using Kestrel.Runtime;

namespace Kestrel.Backend.Models;

/// <summary>Progress steps by name or record key, stored as {"m_keys": [...], "m_values": [...]}.</summary>
public sealed class PlayerProgressDictionary : SerializableDictionary<string, PlayerProgress>
{
}
