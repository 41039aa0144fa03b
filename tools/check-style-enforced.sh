#!/usr/bin/env bash
# Plants a file that breaks the declared style and the code analysis, and checks that the build, and
# dotnet format, refuse it.
set -euo pipefail
cd "$(dirname "$0")/.."

planted=src/Quorvex.Engine/PlantedStyleViolation.cs
trap 'rm -f "$planted"' EXIT
cat > "$planted" <<'CS'
namespace Quorvex.Engine
{
    internal sealed class PlantedStyleViolation
    {
        private System.Int32 BadField = 1;
        internal int Get() => this.BadField;
        internal static int Known(System.Collections.Generic.Dictionary<string, int> d, string k) => d.ContainsKey(k) ? d[k] : 0;
    }
}
CS

fail=0
build=$(dotnet build src/Quorvex.Engine/Quorvex.Engine.csproj --no-restore --no-incremental -v q 2>&1 || true)
# Naming and namespaces from the style, a double lookup (CA1854) from the recommended code analysis.
for rule in IDE1006 IDE0161 CA1854; do
    grep -q "PlantedStyleViolation.cs.*error $rule" <<<"$build" || { echo "the build let $rule through"; fail=1; }
done
format=$(dotnet format style src/Quorvex.Engine/Quorvex.Engine.csproj --verify-no-changes --no-restore --include "$planted" 2>&1 || true)
for rule in IDE0003 IDE0049; do
    grep -q "error $rule" <<<"$format" || { echo "dotnet format let $rule through"; fail=1; }
done
rm -f "$planted"
# Leave the engine built without the planted file.
dotnet build src/Quorvex.Engine/Quorvex.Engine.csproj --no-restore -v q >/dev/null
[ "$fail" -eq 0 ] && echo "style and code analysis: planted violations refused"
exit "$fail"
