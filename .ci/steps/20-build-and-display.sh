section "Build: src/Fieldwise and the PNG checker (Release)"
dotnet build src/Fieldwise -c Release
dotnet build tools/Fieldwise.PngCheck -c Release

section "Virtual display: one Xvfb server for every window run"
start_xvfb display -screen 0 1280x1024x24
export DISPLAY=$display
echo "Xvfb answers on $DISPLAY"

