section "Window packages (xvfb-run, Mesa, xdotool, xdpyinfo)"
apt_install_missing xvfb-run xvfb xauth libgl1 libgl1-mesa-dri
apt_install_missing xdotool xdotool x11-utils
apt_install_missing xdpyinfo x11-utils
