/// <summary>How a physical skeleton treats its animated twin.</summary>
public enum RagdollMode
{
    FullRagdoll = 0,
    ActiveRagdoll = 1,
    Static = 2,
    Default = 3,
}
