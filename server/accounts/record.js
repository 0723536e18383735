'use strict';
// The login record every login, the registration and the refetch answer: a JSON array whose
// element 0 holds the account, its statistics, its server-side player record and the server
// information. Texts go out as JSON strings, statistics as integers.

const { text } = require('../values');

const STATISTICS_KEYS = [
  'Gen_Victories', 'ITA_Score', 'ITA_victories', 'ITA_loses', 'ITA_gamesLeft', 'ITA_VictoryPercentage', 'ITA_GWIAR',
  'ITA_NumOfPlayedGames', 'Original_ITA_Score', 'ITA_ClubBonusPoints', 'QAR_Score', 'QAR_victories', 'QAR_loses',
  'QAR_gamesLeft', 'QAR_VictoryPercentage', 'QAR_GWIAR', 'QAR_NumOfPlayedGames', 'Original_QAR_Score', 'QAR_ClubBonusPoints',
];

// The server-side player record: its keys, in the game's order, and their defaults.
const PLAYER_DATA_DEFAULTS = {
  LCNId: '0',
  LRCN: '0',
  CNSS: '0,0,0',
  PSs: '{}',
  AP: '0',
  CTOs: '',
  GLFGN: '',
  InGame: '0',
  FacebookPasswordEntered: '0',
};

// The keys the game writes; "FacebookPasswordEntered" only the server sets.
const WRITABLE_KEYS = new Set(Object.keys(PLAYER_DATA_DEFAULTS).filter((k) => k !== 'FacebookPasswordEntered'));

const SERVER_INFO_KEYS = ['launched', 'latestBuildVersion', 'android', 'ios', 'standalone', 'BotsTime', 'lobbyName', 'lobbyNameTournament', 'maintenance', 'message', 'localDBVersion', 'socketLink'];

// No version above the game's own (that would log every login out for an update), the desktop
// game open, no maintenance.
const SERVER_INFO_DEFAULTS = { latestBuildVersion: '0.0', android: '1', maintenance: '0', message: '' };

/** Every statistic as an integer, 0 where the account has none. */
function statistics(stored) {
  const out = {};
  for (const k of STATISTICS_KEYS) {
    const n = Number(stored && stored[k]);
    out[k] = Number.isInteger(n) ? n : 0;
  }
  return out;
}

/** The player record with all its keys, stored values over the defaults, every value a text. */
function playerData(stored) {
  const out = {};
  for (const [k, d] of Object.entries(PLAYER_DATA_DEFAULTS)) out[k] = stored && k in stored ? text(stored[k]) : d;
  return out;
}

function serverInfo(overrides) {
  const out = {};
  for (const k of SERVER_INFO_KEYS) {
    if (overrides && k in overrides) out[k] = text(overrides[k]);
    else out[k] = k in SERVER_INFO_DEFAULTS ? SERVER_INFO_DEFAULTS[k] : '';
  }
  return out;
}

function pad(n) {
  return String(n).padStart(2, '0');
}

/** "yyyy-MM-dd HH:mm:ss" in the server's zone, as the game reads it in its own. */
function dateTimeText(ms) {
  const d = new Date(ms);
  return `${d.getFullYear()}-${pad(d.getMonth() + 1)}-${pad(d.getDate())} ${pad(d.getHours())}:${pad(d.getMinutes())}:${pad(d.getSeconds())}`;
}

/**
 * The record for an account: { id, nickname, avatar, created (ms), statistics, playerData,
 * fbId, gameCenterId, googleId, powerAdmin, chatBanUntil (ms or 0) }.
 */
function loginRecord(account, { now, info, lists = null, newlyCreated = false, clubs = null }) {
  const chatBan = account.chatBanUntil && account.chatBanUntil > now ? dateTimeText(account.chatBanUntil) : '';
  return [
    {
      PlayerId: text(account.id),
      DisplayName: text(account.nickname),
      AvatarUrl: text(account.avatar || '0'),
      playerStatistics: [statistics(account.statistics)],
      NewlyCreated: !!newlyCreated,
      Created: new Date(account.created).toISOString(),
      playerData: JSON.stringify(playerData(account.playerData)),
      FBId: text(account.fbId),
      GameCenterId: text(account.gameCenterId),
      GoogleId: text(account.googleId),
      playerUserData: [],
      otherGenInfo: [serverInfo(info)],
      dateTime: dateTimeText(now),
      chatBanExpireDateTime: chatBan,
      contactsList: [],
      friendsList: (lists && lists.friendsList) || { accepted: [], sent: [], received: [] },
      blacklist: (lists && lists.blacklist) || [],
      isPowerAdmin: account.powerAdmin ? '1' : '0',
      blacklistedMe: (lists && lists.blacklistedMe) || [],
      // The own club, its members, requests and invitations, as the JSON text the game reads.
      myClubData: clubs || JSON.stringify({ c: [], p: {}, requestsToJoinMyClub: [], clubInvitesToPlayer: [], LeaderSentRequests: [], dc: [], t: String(now), sm: '0,0,0' }),
    },
  ];
}

module.exports = { loginRecord, playerData, statistics, serverInfo, dateTimeText, PLAYER_DATA_DEFAULTS, WRITABLE_KEYS, SERVER_INFO_KEYS, STATISTICS_KEYS };
