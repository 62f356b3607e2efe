/// <summary>Deactivates its object as soon as it is created: authored objects that only code switches on.</summary>
public sealed class DisableOnCreate : Behaviour
{
    protected override void Awake() => gameObject.SetActive(false);
}
