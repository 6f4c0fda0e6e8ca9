namespace NetWork;

/// <summary>A script to run in the payment pages whose address contains <see cref="sub_string"/>.</summary>
public class JavaScript
{
    public string? sub_string;
    public string? script;
}
