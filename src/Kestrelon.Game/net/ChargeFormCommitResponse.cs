/*
 * Takes its whole shape and error handling from ChargeCreateCreditResponse.
 */
namespace NetWork;

public class ChargeFormCommitResponse : ChargeCreateCreditResponse
{
}
